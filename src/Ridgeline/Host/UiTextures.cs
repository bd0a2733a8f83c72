using System;
using System.Collections.Generic;
using RL = Raylib_cs;
using Ridgeline.Platform;
using Texture2D = Ridgeline.Platform.Texture2D;

namespace Ridgeline.Host;

/// <summary>
/// The interface's pictures on the graphics card, one per texture, uploaded again when the texture's
/// version changes. Rows go up bottom row first, so texture coordinates keep v pointing up. Pictures
/// not drawn for a while are let go.
/// </summary>
internal sealed class UiTextures : IDisposable
{
    private const int ForgetAfterFrames = 600;

    private sealed class Entry
    {
        public RL.Texture2D gpu;
        public int version;
        public int lastUsed;
        public FilterMode filter;
        public TextureWrapMode wrap;
    }

    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _stale = new();
    private int _frame;

    /// <summary>The card's id for a texture, uploading it if new or changed.</summary>
    public unsafe uint Get(Texture2D texture)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { version = -1 };
            _entries[texture] = e;
        }
        e.lastUsed = _frame;
        bool sizeChanged = e.gpu.Id == 0 || e.gpu.Width != texture.width || e.gpu.Height != texture.height;
        if (sizeChanged || e.version != texture.version)
        {
            fixed (Color32* p = texture.Pixels)
            {
                if (sizeChanged)
                {
                    if (e.gpu.Id != 0) RL.Rlgl.UnloadTexture(e.gpu.Id);
                    uint id = RL.Rlgl.LoadTexture(p, texture.width, texture.height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
                    e.gpu = new RL.Texture2D { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                    e.filter = (FilterMode)(-1);      // a new texture: set both again
                    e.wrap = (TextureWrapMode)(-1);
                }
                else RL.Raylib.UpdateTexture(e.gpu, p);
            }
            e.version = texture.version;
        }
        if (e.gpu.Id == 0) return RL.Rlgl.GetTextureIdDefault();
        if (e.filter != texture.filterMode)
        {
            RL.Raylib.SetTextureFilter(e.gpu, texture.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
            e.filter = texture.filterMode;
        }
        if (e.wrap != texture.wrapMode)
        {
            RL.Raylib.SetTextureWrap(e.gpu, texture.wrapMode == TextureWrapMode.Clamp ? RL.TextureWrap.Clamp : RL.TextureWrap.Repeat);
            e.wrap = texture.wrapMode;
        }
        return e.gpu.Id;
    }

    /// <summary>Once a frame: lets go of pictures not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (tex, e) in _entries)
            if (_frame - e.lastUsed > ForgetAfterFrames) _stale.Add(tex);
        foreach (var tex in _stale)
        {
            var id = _entries[tex].gpu.Id;
            if (id != 0) RL.Rlgl.UnloadTexture(id);
            _entries.Remove(tex);
        }
        _stale.Clear();
    }

    /// <summary>Frees every picture on the card (a scene was replaced; what is still shown is uploaded again).</summary>
    public void ForgetAll()
    {
        foreach (var e in _entries.Values) if (e.gpu.Id != 0) RL.Rlgl.UnloadTexture(e.gpu.Id);
        _entries.Clear();
    }

    public void Dispose() => ForgetAll();
}
