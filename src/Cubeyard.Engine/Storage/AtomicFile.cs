using System.Runtime.InteropServices;

namespace Cubeyard.Engine.Storage;

/// <summary>
/// Replaces a file only once its new content is complete on disk: the content goes to a temporary
/// file beside it, is flushed, then renamed over the target, and the folder is flushed so the
/// rename itself survives a power loss. A crash or a full disk during the write leaves the
/// previous file as it was.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    public static void Write(string path, Action<Stream> writeContent)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temporary = full + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                writeContent(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        FlushFolder(folder);
    }

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    /// <summary>
    /// Makes a rename in the folder durable. On Unix the new directory entry lives in the folder's
    /// own data, which only an fsync of the folder writes out; Windows writes it with the rename.
    /// The file is already in place when this runs, so a folder that cannot be flushed is no failure.
    /// </summary>
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int descriptor = Unix.open(folder, Unix.ReadOnly);
        if (descriptor < 0) return;
        Unix.fsync(descriptor);
        Unix.close(descriptor);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static class Unix
    {
        public const int ReadOnly = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int descriptor);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int descriptor);
    }
}
