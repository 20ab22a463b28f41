using System.Globalization;
using Cubeyard.Desktop.Rendering;

namespace Cubeyard.Desktop.Hosting;

/// <summary>What one frame of the window cost, as <see cref="FrameLog"/> writes it.</summary>
public readonly record struct FrameRecord(
    double seconds, long frame, double engineMs, double renderMs, double gpuWaitMs, RenderStats render, int objects, long residentBytes,
    Engine.Mathematics.Vector3 camera, Engine.Mathematics.Vector3 cameraAngles);

/// <summary>
/// One CSV line per frame (<c>cubeyard --frame-log FILE</c>), so anyone can measure their own world
/// and the window benchmark can read the game's frames. Columns: seconds since the window opened,
/// frame number, milliseconds in the engine (input, scripts, the game's frame, sound), in drawing
/// (the world, icons and the UI), and waiting for the graphics card (the buffer swap); draw calls,
/// cell faces of the chunks drawn, objects in the scene, chunks rebuilt, resident memory in MiB, and
/// the main camera's position and Euler angles (degrees), so a frame can be seen again, and the
/// milliseconds of the drawing spent taking in block changes and rebuilding and uploading chunks. Written
/// without allocating; flushed every second and when closed.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "time_s,frame,engine_ms,render_ms,gpu_wait_ms,draw_calls,faces,objects,chunk_rebuilds,rss_mib,camera_x,camera_y,camera_z,camera_pitch,camera_yaw,chunk_sync_ms";

    private readonly StreamWriter writer;
    private readonly char[] line = new char[512];
    private double lastFlush;

    /// <summary>Creates (or replaces) the log file and writes the header line.</summary>
    public FrameLog(string path)
    {
        writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
        writer.WriteLine(Header);
    }

    public void Write(in FrameRecord r)
    {
        int n = 0;
        Span<char> s = line;
        Number(s, ref n, r.seconds, "F4");
        Number(s, ref n, r.frame);
        Number(s, ref n, r.engineMs, "F3");
        Number(s, ref n, r.renderMs, "F3");
        Number(s, ref n, r.gpuWaitMs, "F3");
        Number(s, ref n, r.render.drawCalls);
        Number(s, ref n, r.render.chunkFaces);
        Number(s, ref n, r.objects);
        Number(s, ref n, r.render.chunksRebuilt);
        Number(s, ref n, r.residentBytes / (1024.0 * 1024.0), "F1");
        Number(s, ref n, r.camera.x, "F3");
        Number(s, ref n, r.camera.y, "F3");
        Number(s, ref n, r.camera.z, "F3");
        Number(s, ref n, r.cameraAngles.x, "F3");
        Number(s, ref n, r.cameraAngles.y, "F3");
        Number(s, ref n, r.render.chunkSyncMs, "F3", last: true);
        writer.Write(s[..n]);
        writer.Write('\n');
        if (r.seconds - lastFlush >= 1.0)
        {
            writer.Flush();
            lastFlush = r.seconds;
        }
    }

    private static void Number(Span<char> s, ref int n, double value, string format, bool last = false)
    {
        value.TryFormat(s[n..], out int written, format, CultureInfo.InvariantCulture);
        n += written;
        if (!last) s[n++] = ',';
    }

    private static void Number(Span<char> s, ref int n, long value)
    {
        value.TryFormat(s[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        s[n++] = ',';
    }

    public void Dispose() => writer.Dispose();
}
