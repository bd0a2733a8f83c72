using System;
using Raylib_cs;
using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>
/// Where the 3D view is drawn. At full size without antialiasing that is the window itself; otherwise
/// an off-screen picture at the quality's share of the window's size, multisampled when antialiasing is
/// on, which is then resolved and stretched over the window before the interface is drawn on top.
/// </summary>
internal sealed unsafe class SceneTarget : IDisposable
{
    private RenderTexture2D _resolve;
    private uint _msaaFbo, _msaaColor, _msaaDepth;
    private int _width, _height, _samples;
    private bool _warnedSamples;

    /// <summary>Samples per pixel in use (0 when antialiasing is off or the machine refused it).</summary>
    public int Samples => _samples;
    public int Width => _width;
    public int Height => _height;
    public bool Direct => _resolve.Id == 0;

    /// <summary>Makes the target fit the window, the wanted samples and the resolution scale.</summary>
    public void Configure(int windowWidth, int windowHeight, int samples, float scale)
    {
        int w = Math.Max(1, (int)MathF.Round(windowWidth * Math.Clamp(scale, 0.25f, 1f)));
        int h = Math.Max(1, (int)MathF.Round(windowHeight * Math.Clamp(scale, 0.25f, 1f)));
        if (samples > 0)
        {
            int max = GlExtras.Load() ? GlExtras.MaxSampleCount() : 0;
            if (max < samples)
            {
                if (!_warnedSamples) Debug.LogWarning($"Antialiasing {samples}x is not offered by this graphics driver (at most {max}); antialiasing is off");
                _warnedSamples = true;
                samples = 0;
            }
        }
        bool direct = samples == 0 && w == windowWidth && h == windowHeight;
        if (w == _width && h == _height && samples == _samples && direct == Direct) return;
        Release();
        _width = w;
        _height = h;
        _samples = samples;
        if (direct) return;
        _resolve = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_resolve.Texture, TextureFilter.Bilinear);
        if (samples > 0 && !MakeMultisampled(w, h, samples))
        {
            if (!_warnedSamples) Debug.LogWarning($"Antialiasing {samples}x could not be set up on this graphics driver; antialiasing is off");
            _warnedSamples = true;
            _samples = 0;
        }
    }

    private bool MakeMultisampled(int w, int h, int samples)
    {
        uint fbo, color, depth;
        GlExtras.GenFramebuffers(1, &fbo);
        GlExtras.BindFramebuffer(GlExtras.Framebuffer, fbo);
        GlExtras.GenRenderbuffers(1, &color);
        GlExtras.BindRenderbuffer(GlExtras.RenderbufferTarget, color);
        GlExtras.RenderbufferStorageMultisample(GlExtras.RenderbufferTarget, samples, GlExtras.Rgba8, w, h);
        GlExtras.FramebufferRenderbuffer(GlExtras.Framebuffer, GlExtras.ColorAttachment0, GlExtras.RenderbufferTarget, color);
        GlExtras.GenRenderbuffers(1, &depth);
        GlExtras.BindRenderbuffer(GlExtras.RenderbufferTarget, depth);
        GlExtras.RenderbufferStorageMultisample(GlExtras.RenderbufferTarget, samples, GlExtras.DepthComponent24, w, h);
        GlExtras.FramebufferRenderbuffer(GlExtras.Framebuffer, GlExtras.DepthAttachment, GlExtras.RenderbufferTarget, depth);
        bool ok = GlExtras.CheckFramebufferStatus(GlExtras.Framebuffer) == GlExtras.FramebufferComplete;
        GlExtras.BindRenderbuffer(GlExtras.RenderbufferTarget, 0);
        GlExtras.BindFramebuffer(GlExtras.Framebuffer, 0);
        _msaaFbo = fbo; _msaaColor = color; _msaaDepth = depth;
        if (!ok) ReleaseMultisampled();
        return ok;
    }

    /// <summary>Directs drawing into the target (nothing to do when drawing straight into the window).</summary>
    public void Begin()
    {
        if (Direct) return;
        Rlgl.DrawRenderBatchActive();
        if (_msaaFbo != 0) GlExtras.BindFramebuffer(GlExtras.Framebuffer, _msaaFbo);
        else Rlgl.EnableFramebuffer(_resolve.Id);
    }

    /// <summary>Resolves the samples and stretches the picture over the window.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (Direct) return;
        Rlgl.DrawRenderBatchActive();
        if (_msaaFbo != 0)
        {
            GlExtras.BindFramebuffer(GlExtras.ReadFramebuffer, _msaaFbo);
            GlExtras.BindFramebuffer(GlExtras.DrawFramebuffer, _resolve.Id);
            GlExtras.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlExtras.ColorBufferBit, GlExtras.Nearest);
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var tex = _resolve.Texture;
        // render textures are stored bottom row first
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, windowWidth, windowHeight),
            System.Numerics.Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
    }

    private void ReleaseMultisampled()
    {
        uint fbo = _msaaFbo, color = _msaaColor, depth = _msaaDepth;
        if (fbo != 0) GlExtras.DeleteFramebuffers(1, &fbo);
        if (color != 0) GlExtras.DeleteRenderbuffers(1, &color);
        if (depth != 0) GlExtras.DeleteRenderbuffers(1, &depth);
        _msaaFbo = _msaaColor = _msaaDepth = 0;
    }

    private void Release()
    {
        ReleaseMultisampled();
        if (_resolve.Id != 0) Raylib.UnloadRenderTexture(_resolve);
        _resolve = default;
    }

    public void Dispose() => Release();
}
