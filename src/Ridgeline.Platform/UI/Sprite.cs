using System;

namespace Ridgeline.Platform;

/// <summary>
/// A picture cut from a texture (an atlas): a pixel rectangle counted from the texture's bottom-left,
/// a pivot, a scale and optional borders for nine-slice stretching.
/// </summary>
public sealed class Sprite : Object
{
    public Texture2D texture { get; }
    /// <summary>The area in the texture, in pixels from the bottom-left.</summary>
    public Rect rect { get; }
    /// <summary>The pivot in pixels from the rectangle's bottom-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    public Rect textureRect => rect;

    /// <summary>The area as texture coordinates (0..1, v up).</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    /// <summary>
    /// Cuts a sprite. <paramref name="pivot"/> is a fraction of the rectangle ((0.5, 0.5) its centre).
    /// A rectangle reaching outside the texture is clipped to it, with a log line.
    /// </summary>
    public static Sprite Create(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (texture is null)
        {
            Debug.LogError("Sprite.Create: no texture given; using a plain white one");
            texture = Texture2D.Solid(Color.white);
            rect = new Rect(0f, 0f, texture.width, texture.height);
        }
        float x0 = MathF.Max(0f, MathF.Min(rect.xMin, rect.xMax)), y0 = MathF.Max(0f, MathF.Min(rect.yMin, rect.yMax));
        float x1 = MathF.Min(texture.width, MathF.Max(rect.xMin, rect.xMax)), y1 = MathF.Min(texture.height, MathF.Max(rect.yMin, rect.yMax));
        var clipped = x1 > x0 && y1 > y0 ? Rect.MinMaxRect(x0, y0, x1, y1) : new Rect(0f, 0f, texture.width, texture.height);
        if (clipped != rect)
            Debug.LogError($"Sprite.Create: rectangle {rect} is not inside the {texture.width}x{texture.height} texture '{texture.name}'; using {clipped}");
        if (!(pixelsPerUnit > 0f))
        {
            Debug.LogError($"Sprite.Create: pixels per unit {pixelsPerUnit} must be positive; using 100");
            pixelsPerUnit = 100f;
        }
        return new Sprite(texture, clipped, new Vector2(pivot.x * clipped.width, pivot.y * clipped.height), pixelsPerUnit, border);
    }

    /// <summary>A sprite showing the whole texture.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}
