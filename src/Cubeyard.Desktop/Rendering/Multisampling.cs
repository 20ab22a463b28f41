using Raylib_cs;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// Smooths edges as the quality level says: the world is drawn into an offscreen framebuffer with the
/// level's number of samples (as many as the driver allows), then resolved onto the screen, where
/// the UI is drawn over it. At a level without smoothing the world goes straight to the screen, which
/// is made without samples, so nothing is paid for them.
/// </summary>
internal sealed class Multisampling : IDisposable
{
    private uint framebuffer, color, depth;
    private int width, height;

    /// <summary>Samples of the target in use, 0 when the world is drawn straight to the screen.</summary>
    public int samples { get; private set; }

    /// <summary>
    /// Starts drawing into a multisampled target of the screen's size with <paramref name="wanted"/>
    /// samples. False, drawing to the screen, when the level asks for none or the driver cannot make one.
    /// </summary>
    public bool Begin(int screenWidth, int screenHeight, int wanted)
    {
        int allowed = Math.Min(wanted, OpenGl.GetInteger(OpenGl.MaxSamples));
        // A screen made with samples of its own smooths by itself (and cannot take another sample count).
        if (allowed < 2 || screenWidth <= 0 || screenHeight <= 0 || OpenGl.GetInteger(OpenGl.SampleBuffers) > 0)
        {
            Release();
            return false;
        }
        if (framebuffer == 0 || allowed != samples || screenWidth != width || screenHeight != height)
        {
            Release();
            Rlgl.DrawRenderBatchActive();
            framebuffer = OpenGl.GenFramebuffer();
            OpenGl.BindFramebuffer(OpenGl.Framebuffer, framebuffer);
            color = OpenGl.GenRenderbuffer();
            depth = OpenGl.GenRenderbuffer();
            OpenGl.AttachMultisampled(color, OpenGl.ColorAttachment0, OpenGl.Rgba8, allowed, screenWidth, screenHeight);
            OpenGl.AttachMultisampled(depth, OpenGl.DepthAttachment, OpenGl.DepthComponent24, allowed, screenWidth, screenHeight);
            bool complete = OpenGl.BoundFramebufferComplete();
            OpenGl.BindFramebuffer(OpenGl.Framebuffer, 0);
            if (!complete)
            {
                Release();
                return false;
            }
            (samples, width, height) = (allowed, screenWidth, screenHeight);
        }
        Rlgl.DrawRenderBatchActive();
        OpenGl.BindFramebuffer(OpenGl.Framebuffer, framebuffer);
        return true;
    }

    /// <summary>Resolves what was drawn onto the screen and draws to the screen again.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        OpenGl.BindFramebuffer(OpenGl.ReadFramebuffer, framebuffer);
        OpenGl.BindFramebuffer(OpenGl.DrawFramebuffer, 0);
        OpenGl.BlitColor(width, height);
        OpenGl.BindFramebuffer(OpenGl.Framebuffer, 0);
    }

    private void Release()
    {
        if (framebuffer != 0) OpenGl.DeleteFramebuffer(framebuffer);
        if (color != 0) OpenGl.DeleteRenderbuffer(color);
        if (depth != 0) OpenGl.DeleteRenderbuffer(depth);
        framebuffer = color = depth = 0;
        samples = 0;
    }

    public void Dispose() => Release();
}
