using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>What a <see cref="show_values"/> label shows.</summary>
public enum value_type
{
    coins = 0,
    stars = 1,
    medic = 2,
    airstrike = 3,
    rocket = 4,
}

/// <summary>
/// A label showing one stored count — coins, stars, medic kits, air strikes or rockets — refreshed
/// when it is created, before its first frame, whenever it becomes active and whenever the store
/// asks.
/// </summary>
public class show_values : Behaviour
{
    public value_type type;
    public int coins_count;
    public int medic;
    public int airstrike;
    public int rocket;
    public int total_str;
    /// <summary>The label (the text on the same object when not set).</summary>
    public Text? text;

    protected override void Awake() => show();
    protected override void OnEnable() => show();
    protected override void Start() => show();

    /// <summary>Reads the count of <see cref="type"/> and writes it in decimal.</summary>
    public void show()
    {
        if (text == null) text = GetComponent<Text>();
        int value;
        switch (type)
        {
            case value_type.coins:
                value = coins_count = PlayerPrefs.GetInt(StoredKeys.total_coins);
                break;
            case value_type.stars:
                value = total_str = star_total();
                break;
            case value_type.medic:
                value = medic = PlayerPrefs.GetInt(StoredKeys.medic_pack_count);
                break;
            case value_type.airstrike:
                value = airstrike = PlayerPrefs.GetInt(StoredKeys.air_strike_count);
                break;
            case value_type.rocket:
                value = rocket = PlayerPrefs.GetInt(StoredKeys.rocket_count);
                break;
            default:
                Debug.Log("select your type");
                return;
        }
        if (text != null) text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The stars of the three missions: for each stored string, the digits at positions 1 to 30 added
    /// up (position 0 is not counted). A missing string, a shorter one, and any character that is
    /// not a digit add nothing.
    /// </summary>
    public static int star_total()
    {
        int sum = 0;
        for (int mission = 1; mission <= 3; mission++)
        {
            string s = PlayerPrefs.GetString(StoredKeys.Stars(mission), "");
            int end = System.Math.Min(s.Length - 1, 30);
            for (int i = 1; i <= end; i++)
            {
                char c = s[i];
                if (c >= '0' && c <= '9') sum += c - '0';
            }
        }
        return sum;
    }
}
