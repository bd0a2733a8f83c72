using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The price tag on an item-store pack button: the price in coins and how many items the pack holds.</summary>
public class purchase_meta : Behaviour
{
    /// <summary>Shows the price; may be unset.</summary>
    public Text? text_label;
    public int number_of_items;
    public int price;

    protected override void Start()
    {
        if (text_label != null) text_label.text = price.ToString(CultureInfo.InvariantCulture);
    }
}
