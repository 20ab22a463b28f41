/*
 * Resolves OpenGL functions by name at run time and wraps them as small static calls for texture
 * arrays, multisampled renderbuffers and framebuffer copies. The static constructor opens the
 * platform's library, Find turns a name into an address, and Has stores those addresses in the
 * function pointers on its first call. The wrappers call through the pointers without a null
 * check, so Has must have returned true before they are used; SceneRenderer's constructor checks
 * this and throws otherwise. Most wrappers act on whatever is bound in the current context, so the
 * matching bind call has to come first.
 */
using System.Runtime.InteropServices;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib has no wrapper for (texture arrays, multisampled framebuffers and copies between framebuffers), looked
/// up by name in the platform's OpenGL library, or through its extension loader for the entry
/// points a library does not export. Needs the window's context for the loader's answers to be
/// usable; a call whose entry point could not be found is reported by <see cref="Has"/>.
/// </summary>
internal static unsafe class OpenGl
{
    public const uint Texture2DArray = 0x8C1A, Texture0 = 0x84C0;
    public const uint Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    public const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    /// <summary>
    /// These are int because glTexParameteri takes its value as a signed integer; the blits cast
    /// Nearest back to uint.
    /// </summary>
    public const int Nearest = 0x2600, Linear = 0x2601, NearestMipLinear = 0x2702, LinearMipLinear = 0x2703, Repeat = 0x2901;

    private static readonly nint library;
    /// <summary>
    /// Stays null when the library exports no loader; Find then relies on plain exports alone.
    /// </summary>
    private static readonly delegate* unmanaged<byte*, nint> procAddress;

    static OpenGl()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libOpenGL.so.0", "libGL.so" };
        // The names are tried in order and the first that loads wins; when none does, library is
        // left at 0.
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out library)) break;
        // Returning instead of throwing keeps the type usable: Find then answers 0 for every name
        // and Has reports false.
        if (library == 0) return;
        string loader = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        if (NativeLibrary.TryGetExport(library, loader, out nint p)) procAddress = (delegate* unmanaged<byte*, nint>)p;
    }

    /// <summary>The entry point of a GL function, or 0 when the platform has none.</summary>
    public static nint Find(string name)
    {
        if (library == 0) return 0;
        // Exports come first because wglGetProcAddress does not return the old OpenGL 1.1
        // functions, such as glBindTexture, which opengl32.dll exports itself.
        if (NativeLibrary.TryGetExport(library, name, out nint p)) return p;
        if (procAddress == null) return 0;
        // The loader reads a C string, and GetBytes adds no terminator, so the zero byte is
        // appended here.
        byte[] ascii = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* s = ascii)
        {
            // Answers from -1 to 3 are turned into 0 below, so callers have a single failure value
            // to test: 2 becomes 0, while a real address passes unchanged.
            nint found = procAddress(s);
            // Some loaders answer small numbers for names they do not know.
            return found is > -2 and < 4 ? 0 : found;
        }
    }

    /// <summary>
    /// The last type in each signature is the return type. The casts in Has are unchecked, so a
    /// signature that differs from the C function compiles and then corrupts the call.
    /// </summary>
    private static delegate* unmanaged<uint, void> generateMipmap, activeTexture;
    private static delegate* unmanaged<int, uint*, void> genTextures, deleteTextures;
    private static delegate* unmanaged<uint, uint, void> bindTexture;
    private static delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void> texImage3D;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, int, uint, uint, void*, void> texSubImage3D;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private static delegate* unmanaged<int, uint*, void> genFramebuffers, deleteFramebuffers, genRenderbuffers, deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private static delegate* unmanaged<uint, int*, void> getIntegerv;
    /// <summary>
    /// loaded says the lookup has run, complete what it found.
    /// </summary>
    private static bool loaded, complete;

    /// <summary>Looks the entry points up once the window's context exists; true when every one was found.</summary>
    public static bool Has()
    {
        // The first answer is kept, even a false one, so a call made before the context exists is
        // not retried later.
        if (loaded) return complete;
        loaded = true;
        generateMipmap = (delegate* unmanaged<uint, void>)Find("glGenerateMipmap");
        activeTexture = (delegate* unmanaged<uint, void>)Find("glActiveTexture");
        genTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)Find("glDeleteTextures");
        bindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)Find("glTexParameteri");
        texImage3D = (delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void>)Find("glTexImage3D");
        texSubImage3D = (delegate* unmanaged<uint, int, int, int, int, int, int, int, uint, uint, void*, void>)Find("glTexSubImage3D");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer");
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv");
        // Every pointer above is tested here. A newly added one must join this list, or Has could
        // return true while its wrapper calls null.
        complete = genFramebuffers != null && deleteFramebuffers != null && genRenderbuffers != null && deleteRenderbuffers != null
            && bindFramebuffer != null && bindRenderbuffer != null && renderbufferStorageMultisample != null && framebufferRenderbuffer != null
            && checkFramebufferStatus != null && getIntegerv != null && blitFramebuffer != null && generateMipmap != null && activeTexture != null
            && genTextures != null && deleteTextures != null && bindTexture != null && texParameteri != null
            && texImage3D != null && texSubImage3D != null;
        return complete;
    }

    public static uint GenTexture()
    {
        uint id;
        genTextures(1, &id);
        return id;
    }

    /// <summary>
    /// A parameter is a local copy, so its address can be passed as an array of one name.
    /// </summary>
    public static void DeleteTexture(uint id) => deleteTextures(1, &id);

    /// <summary>Binds a texture array to a texture unit and leaves unit 0 active, as raylib expects.</summary>
    public static void BindArray(int unit, uint id)
    {
        // Unit constants are consecutive, so unit 6, used for chunk textures, becomes 0x84C6.
        activeTexture(Texture0 + (uint)unit);
        bindTexture(Texture2DArray, id);
        activeTexture(Texture0);
    }

    /// <summary>
    /// Binds on the unit already active, for the Array calls below, which work on the bound array.
    /// </summary>
    public static void BindArray(uint id) => bindTexture(Texture2DArray, id);
    public static void ArrayParameter(uint name, int value) => texParameteri(Texture2DArray, name, value);
    /// <summary>
    /// Passing null pixels allocates level 0 without filling it. This must run before ArrayLayer,
    /// which only writes into existing storage.
    /// </summary>
    public static void ArrayStorage(int width, int height, int layers) => texImage3D(Texture2DArray, 0, (int)Rgba8, width, height, layers, 0, Rgba, UnsignedByte, null);
    /// <summary>
    /// Replaces one whole layer of level 0. At four bytes a pixel, a 16 by 16 layer reads 1024
    /// bytes from pixels.
    /// </summary>
    public static void ArrayLayer(int layer, int width, int height, void* pixels) => texSubImage3D(Texture2DArray, 0, 0, 0, layer, width, height, 1, Rgba, UnsignedByte, pixels);
    /// <summary>
    /// The smaller levels are computed from level 0, so call this after the layers are written, and
    /// again if one changes.
    /// </summary>
    public static void ArrayMipmaps() => generateMipmap(Texture2DArray);

    /// <summary>Copies a square of the bound read framebuffer's depth into the bound draw framebuffer.</summary>
    public static void BlitDepth(int size) => blitFramebuffer(0, 0, size, size, 0, 0, size, size, DepthBufferBit, (uint)Nearest);

    /// <summary>Copies (and resolves, from a multisampled one) the bound read framebuffer's colour into the bound draw framebuffer.</summary>
    public static void BlitColor(int width, int height) => blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, (uint)Nearest);

    /// <summary>
    /// Framebuffer binds for reading and drawing at once; the other two split them, which lets
    /// Multisampling.End copy from its target to the screen.
    /// </summary>
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, DepthComponent24 = 0x81A6, FramebufferComplete = 0x8CD5, MaxSamples = 0x8D57, SampleBuffers = 0x80A8;
    /// <summary>
    /// Both blits use Nearest, as OpenGL rejects linear filtering for depth; their rectangles
    /// match, so nothing is scaled.
    /// </summary>
    private const uint DepthBufferBit = 0x100, ColorBufferBit = 0x4000;

    public static void BindFramebuffer(uint target, uint id) => bindFramebuffer(target, id);

    public static uint GenFramebuffer() { uint id; genFramebuffers(1, &id); return id; }
    public static void DeleteFramebuffer(uint id) => deleteFramebuffers(1, &id);
    public static uint GenRenderbuffer() { uint id; genRenderbuffers(1, &id); return id; }
    public static void DeleteRenderbuffer(uint id) => deleteRenderbuffers(1, &id);

    /// <summary>Storage for a multisampled renderbuffer, attached to the bound framebuffer.</summary>
    public static void AttachMultisampled(uint renderbuffer, uint attachment, uint format, int samples, int width, int height)
    {
        // Storage is given to the bound renderbuffer, so binding comes first.
        bindRenderbuffer(Renderbuffer, renderbuffer);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        // Attaches to the framebuffer the caller has bound. Colour and depth need equal sample
        // counts for it to be complete.
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);
        // Unbinding does not undo the attachment.
        bindRenderbuffer(Renderbuffer, 0);
    }

    /// <summary>
    /// Ask while the new framebuffer is still bound, as Multisampling.Begin does before returning
    /// to 0.
    /// </summary>
    public static bool BoundFramebufferComplete() => checkFramebufferStatus(Framebuffer) == FramebufferComplete;

    public static int GetInteger(uint name)
    {
        // Room for one value only, so name must be a query that yields a single integer, such as
        // MaxSamples.
        int v;
        getIntegerv(name, &v);
        return v;
    }
}
