/*
 * Declares the GL functions and enum values used for reading pixels back, handling textures
 * directly and controlling depth and completion. The functions act on the context current on the
 * calling thread, so they need one made current first. Raylib draws through the same context, so a
 * texture binding or depth function changed here stays changed for its drawing too.
 */
using System.Runtime.InteropServices;

namespace Tidehall.Desktop.Native;

/// <summary>The OpenGL entry points the host calls itself (raylib makes all the others), with their constants.</summary>
internal static unsafe partial class Gl
{
    public const uint Texture2DTarget = 0x0DE1;
    public const uint Rgba = 0x1908, Bgra = 0x80E1, Red = 0x1903, UnsignedByte = 0x1401;
    public const uint TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    /// <summary>
    /// Set through glTexParameteriv with four values, one for each of red, green, blue and alpha;
    /// Red and One are valid entries.
    /// </summary>
    public const uint TextureSwizzleRgba = 0x8E46;
    public const int Nearest = 0x2600, ClampToEdge = 0x812F, One = 1;
    /// <summary>
    /// Bits for glClear, joined with OR: depth and colour together are 0x4100.
    /// </summary>
    public const uint DepthBufferBit = 0x00000100, ColorBufferBit = 0x00004000;
    public const uint Always = 0x0207, LessOrEqual = 0x0203;
    public const int Quads = 0x0007;
    public const uint Renderer = 0x1F01, Version = 0x1F02;
    public const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;
    public const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    [LibraryImport(NativeLibraries.Gl)] public static partial byte* glGetString(uint name);
    [LibraryImport(NativeLibraries.Gl)] public static partial void glDeleteRenderbuffers(int n, uint* renderbuffers);
    /// <summary>
    /// Rows arrive bottom first, so a top-down image needs them flipped. With Rgba and UnsignedByte
    /// a 100 by 50 area fills 20,000 bytes, which the caller must have allocated.
    /// </summary>
    [LibraryImport(NativeLibraries.Gl)] public static partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
    [LibraryImport(NativeLibraries.Gl)] public static partial void glGenTextures(int n, uint* textures);
    [LibraryImport(NativeLibraries.Gl)] public static partial void glBindTexture(uint target, uint texture);
    [LibraryImport(NativeLibraries.Gl)] public static partial void glTexParameteri(uint target, uint name, int value);
    [LibraryImport(NativeLibraries.Gl)] public static partial void glTexParameteriv(uint target, uint name, int* values);
    [LibraryImport(NativeLibraries.Gl)] public static partial void glGetTexParameteriv(uint target, uint name, int* values);
    /// <summary>
    /// Null pixels reserve the storage and leave its contents undefined, unless a pixel unpack
    /// buffer is bound.
    /// </summary>
    [LibraryImport(NativeLibraries.Gl)] public static partial void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);
    [LibraryImport(NativeLibraries.Gl)] public static partial void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels);
    [LibraryImport(NativeLibraries.Gl)] public static partial void glGetTexImage(uint target, int level, uint format, uint type, void* pixels);
    [LibraryImport(NativeLibraries.Gl)] public static partial void glClear(uint mask);
    [LibraryImport(NativeLibraries.Gl)] public static partial void glDepthFunc(uint func);
    /// <summary>
    /// Blocks until the GL commands issued so far have completed.
    /// </summary>
    [LibraryImport(NativeLibraries.Gl)] public static partial void glFinish();
}
