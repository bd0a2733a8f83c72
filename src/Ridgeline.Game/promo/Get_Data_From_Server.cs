using System;
using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;
using Random = Ridgeline.Platform.Random;

namespace Ridgeline.Game;

/// <summary>The publisher accounts the game can belong to; each picks its promotion site.</summary>
public enum account
{
    ridgeline_studio, ridgeline_labs, ridgeline_arcade, ridgeline_classic, ridgeline_kids,
    publisher_06, publisher_07, publisher_08, publisher_09, publisher_10,
    publisher_11, publisher_12, publisher_13, publisher_14, publisher_15,
    publisher_16, publisher_17, publisher_18, publisher_19, publisher_20,
    publisher_21, publisher_22, publisher_23, publisher_24, publisher_25,
    publisher_26, publisher_27, publisher_28, publisher_29, publisher_30,
    publisher_31, publisher_32, publisher_33, publisher_34, publisher_35,
    publisher_36, publisher_37, publisher_38, publisher_39, publisher_40,
    publisher_41, publisher_42, publisher_43,
}

/// <summary>
/// The house-ad catalogue on the persistent ads object (tagged "ads_obj"): once per run it downloads
/// the promotion site's list of the maker's games, the picture of their 16 icons and up to two
/// full-screen pictures, and holds them for the house-ad presenters. Every request is bounded in time
/// and size and resumes here on the main thread; a failed one ends its routine with one log line.
/// </summary>
public class Get_Data_From_Server : Behaviour
{
    /// <summary>The game's own application id: its folder on the promotion site.</summary>
    public const string ApplicationId = "com.ridgeline.sniper";
    public const string StorePrefix = "https://play.google.com/store/apps/details?id=";
    /// <summary>The sample site shipped with the game, served locally (see the README).</summary>
    public const string LocalSampleSite = "http://127.0.0.1:8765/";

    /// <summary>A site given on the command line (--promo-url); it wins over the account table.</summary>
    public static string? promo_url_override;

    public string my_package_id = "";
    public account account_is = account.ridgeline_studio;
    /// <summary>Short account name that starts the analytics event names.</summary>
    public string account_name_is = "Ridgeline";
    public string MyWebLink = "";

    public List<Sprite?> native_images = new();
    public List<string?> native_links = new();
    public List<string?> native_names = new();
    public List<string?> inst_links = new();
    public List<string?> top_new_games_links = new();
    public List<Texture2D?> Inst_images = new();
    public List<Texture2D?> Selected_Inst_images = new();
    public List<string?> Selected_inst_links = new();

    public static int inst_counter;
    public int PreRandVal = -1;
    public bool LinksGot;
    public bool NativeIconGot;
    public int NativeGamesDownloaded = 1;

    /// <summary>The account table: the promotion site of each account, or none.</summary>
    public static string SiteOf(account a) => a switch
    {
        account.ridgeline_studio => LocalSampleSite,
        _ => "",
    };

    protected override void Awake()
    {
        my_package_id = ApplicationId;
        gameObject.tag = "ads_obj";
        MyWebLink = promo_url_override ?? SiteOf(account_is);
        DontDestroyOnLoad(gameObject);
        native_images = Slots<Sprite>(17);
        native_links = Slots<string>(17);
        native_names = Slots<string>(17);
        inst_links = Slots<string>(6);
        top_new_games_links = Slots<string>(6);
        Inst_images = Slots<Texture2D>(6);
        Selected_Inst_images = Slots<Texture2D>(3);
        Selected_inst_links = Slots<string>(3);
        StartCoroutine(DownloadNativeGameID());
    }

    private static List<T?> Slots<T>(int n) where T : class
    {
        var list = new List<T?>(n);
        for (int i = 0; i < n; i++) list.Add(null);
        return list;
    }

    protected override void OnDisable() => StopAllCoroutines();
    protected override void OnDestroy() => StopAllCoroutines();

    /// <summary>Makes a site address usable as a base: an absolute http(s) address ending with "/"; null otherwise.</summary>
    public static string? NormalizeSite(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        string s = address.Trim();
        if (!s.EndsWith('/')) s += "/";
        return Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment) ? uri.AbsoluteUri : null;
    }

    /// <summary>The store page of a cleaned package id; empty when the id is not a package id.</summary>
    public static string StoreAddress(string packageId) => IsPackageId(packageId) ? StorePrefix + packageId : "";

    /// <summary>Letters, digits, dots and underscores, starting with a letter: nothing else reaches a store address.</summary>
    public static bool IsPackageId(string p)
    {
        if (p.Length == 0 || p.Length > 150 || !char.IsAsciiLetter(p[0])) return false;
        foreach (char c in p)
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_') return false;
        return true;
    }

    /// <summary>
    /// Removes spaces and line feeds, then everything before the first ASCII letter and after the last
    /// letter or digit (package ids may end with a number: "com.example.game1").
    /// </summary>
    public static string clean(string s)
    {
        var chars = new System.Text.StringBuilder(s.Length);
        foreach (char c in s)
            if (c != ' ' && c != '\n') chars.Append(c);
        string t = chars.ToString();
        int first = -1, last = -1;
        for (int i = 0; i < t.Length; i++)
        {
            if (char.IsAsciiLetter(t[i])) { if (first < 0) first = i; last = i; }
            else if (first >= 0 && char.IsAsciiDigit(t[i])) last = i;
        }
        return first < 0 ? "" : t.Substring(first, last - first + 1);
    }

    /// <summary>What a game list holds: 16 games for the icons and the packages of the five full-screen pictures.</summary>
    public sealed record GameList(string?[] Names, string?[] Links, string?[] PictureLinks, int Rejected);

    public const int ListTokens = 37;

    /// <summary>
    /// Reads the comma-separated list. A list of fewer than 37 tokens is refused whole (null, with the
    /// reason); a package id that is not one leaves its slot empty and is counted in Rejected.
    /// </summary>
    public static GameList? ParseList(string? text, out string? problem)
    {
        problem = null;
        if (text is null) { problem = "no text"; return null; }
        var tokens = text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length < ListTokens)
        {
            problem = $"{tokens.Length} entries, at least {ListTokens} needed";
            return null;
        }
        var names = new string?[17];
        var links = new string?[17];
        var pictures = new string?[6];
        int rejected = 0;
        for (int i = 0; i < 16; i++)
        {
            string link = StoreAddress(clean(tokens[2 * i]));
            if (link.Length == 0) { rejected++; continue; }
            links[i + 1] = link;
            names[i + 1] = tokens[2 * i + 1];
        }
        for (int k = 1; k <= 5; k++)
        {
            string link = StoreAddress(clean(tokens[tokens.Length - k]));
            if (link.Length == 0) { rejected++; continue; }
            pictures[k] = link;
        }
        return new GameList(names, links, pictures, rejected);
    }

    private string Site => MyWebLink;

    /// <summary>The game list; then the icons and one full-screen picture.</summary>
    public IEnumerator DownloadNativeGameID()
    {
        if (Site.Length == 0) { Debug.Log("House ads: this account has no promotion site; built-in content only"); yield break; }
        if (Application.internetReachability == NetworkReachability.NotReachable) { Debug.Log("House ads: no connection; built-in content only"); yield break; }
        var request = WebRequest.GetText(Site + my_package_id + "/compaign.html");
        yield return request;
        if (request.error is not null) { Debug.Log($"House ads: game list not loaded: {request.error}"); yield break; }
        var list = ParseList(request.text, out var problem);
        if (list is null) { Debug.LogWarning($"House ads: the game list is malformed ({problem}); built-in content stays"); yield break; }
        if (list.Rejected > 0) Debug.LogWarning($"House ads: {list.Rejected} entries of the game list are not package ids; their slots stay empty");
        LinksGot = true;
        for (int i = 1; i <= 16; i++)
        {
            native_names[i] = list.Names[i];
            native_links[i] = list.Links[i];
        }
        for (int k = 1; k <= 5; k++)
        {
            inst_links[k] = list.PictureLinks[k];
            top_new_games_links[k] = list.PictureLinks[k];
        }
        StartCoroutine(CallToDownloadNativeIcons());
        StartCoroutine(DownloadInstImage());
    }

    /// <summary>The picture of 16 icons, cut into a 4 × 4 grid.</summary>
    public IEnumerator CallToDownloadNativeIcons()
    {
        if (Site.Length == 0 || Application.internetReachability == NetworkReachability.NotReachable) yield break;
        var request = WebRequest.GetPicture(Site + my_package_id + "/ads.jpg");
        yield return request;
        var picture = request.texture;
        if (request.error is not null || picture is null) { Debug.Log($"House ads: icons not loaded: {request.error}"); yield break; }
        if (picture.width < 4 || picture.height < 4) { Debug.LogWarning($"House ads: the icon picture is {picture.width}x{picture.height}, too small to cut"); yield break; }
        NativeIconGot = true;
        CutIcons(picture, native_images);
        NativeGamesDownloaded += 1;
    }

    /// <summary>
    /// Cuts the icon picture into a 4 × 4 grid with centred pivots: row r from the top, column c from
    /// the left goes to slot 1 + 4r + c. A picture other than 512 × 512 is cut into equal quarters.
    /// </summary>
    public static void CutIcons(Texture2D picture, List<Sprite?> slots)
    {
        float cw = picture.width / 4, ch = picture.height / 4;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
            {
                // texture rows count from the bottom
                var rect = new Rect(c * cw, picture.height - (r + 1) * ch, cw, ch);
                var sprite = Sprite.Create(picture, rect, new Vector2(0.5f, 0.5f));
                sprite.name = "house icon " + (1 + 4 * r + c);
                slots[1 + 4 * r + c] = sprite;
            }
    }

    /// <summary>One full-screen picture, never the number drawn last time.</summary>
    public IEnumerator DownloadInstImage()
    {
        if (Site.Length == 0 || Application.internetReachability == NetworkReachability.NotReachable) yield break;
        int n = Random.Range(1, 6);
        while (n == PreRandVal) n = Random.Range(1, 6);
        PreRandVal = n;
        var request = WebRequest.GetPicture(Site + "inst/" + n + ".jpg");
        yield return request;
        var picture = request.texture;
        if (request.error is not null || picture is null) { Debug.Log($"House ads: picture {n} not loaded: {request.error}"); yield break; }
        inst_counter += 1;
        int got = inst_counter;
        if (got <= 5) Inst_images[got] = picture;
        Debug.Log(" -------------  " + got + "        " + n);
        if (got <= 2)
        {
            Selected_Inst_images[got] = picture;
            Selected_inst_links[got] = inst_links[6 - n];
        }
    }

    /// <summary>A random one of the five top new games, or null while the list is missing.</summary>
    public string? get_me_random_inst_link()
    {
        string? link = top_new_games_links.Count > 5 ? top_new_games_links[Random.Range(1, 6)] : null;
        return string.IsNullOrEmpty(link) ? null : link;
    }
}
