namespace Ridgeline.Platform;

/// <summary>A piece of text content (a table, a document) handed to behaviours as a designer value.</summary>
public sealed class TextAsset : Object
{
    public string text { get; }

    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text ?? "";
    }
}
