using System;
using System.IO;
using StbImageSharp;

namespace Ridgeline.Platform;

public sealed partial class Texture2D
{
    /// <summary>
    /// Replaces the texture with a PNG or JPEG picture (resizing it to the picture). Data that is not a
    /// picture leaves the texture as it was, logs why and returns false.
    /// </summary>
    public bool LoadImage(byte[]? data)
    {
        if (data is null || data.Length == 0)
        {
            Debug.LogError($"Texture2D.LoadImage: no picture data for '{name}'");
            return false;
        }
        ImageResult picture;
        try
        {
            picture = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)   // damaged files fail in many ways inside the decoder
        {
            Debug.LogError($"Texture2D.LoadImage: the {data.Length} bytes for '{name}' are not a picture that can be read ({e.Message})");
            return false;
        }
        if (picture is null || picture.Width <= 0 || picture.Height <= 0 || picture.Data is null || picture.Data.Length < picture.Width * picture.Height * 4)
        {
            Debug.LogError($"Texture2D.LoadImage: the {data.Length} bytes for '{name}' decode to no picture");
            return false;
        }
        int w = picture.Width, h = picture.Height;
        if (w != width || h != height) Reinitialize(w, h);
        var src = picture.Data;
        // the decoder gives the top row first; textures keep the bottom row first
        for (int y = 0; y < h; y++)
        {
            int from = (h - 1 - y) * w * 4;
            int to = y * w;
            for (int x = 0; x < w; x++)
            {
                int s = from + x * 4;
                _pixels[to + x] = new Color32(src[s], src[s + 1], src[s + 2], src[s + 3]);
            }
        }
        Apply();
        return true;
    }

    /// <summary>Reads a PNG or JPEG file into a new texture; null (and a log line) when it cannot.</summary>
    public static Texture2D? LoadFromFile(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Texture2D.LoadFromFile: cannot read '{path}': {e.Message}");
            return null;
        }
        var tex = new Texture2D(1, 1) { name = Path.GetFileNameWithoutExtension(path) };
        return tex.LoadImage(data) ? tex : null;
    }
}
