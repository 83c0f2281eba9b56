using Raylib_cs;
using static Tidehall.Desktop.Native.Gl;

namespace Tidehall.Desktop.Render;

/// <summary>
/// A picture to draw into whose pixels are laid out as the window's own (blue, green, red, alpha
/// bytes), so copying it onto the screen is a plain copy of memory on a software renderer rather
/// than a pass of shading over every pixel.
/// </summary>
internal static unsafe class ScreenPicture
{
    /// <summary>
    /// Replaces a picture's pixels with <paramref name="pixels"/> (width x height, four bytes each) in
    /// the byte order it keeps them in: blue first for a screen picture, red first otherwise. Given in
    /// any other order, the driver would convert them, and the picture would no longer copy as memory.
    /// </summary>
    public static void Write(Texture2D texture, bool screenOrder, void* pixels)
    {
        glBindTexture(Texture2DTarget, texture.Id);
        glTexSubImage2D(Texture2DTarget, 0, 0, 0, texture.Width, texture.Height, screenOrder ? Bgra : Rgba, UnsignedByte, pixels);
        glBindTexture(Texture2DTarget, 0);
    }

    /// <summary>Reads a picture's pixels (width x height, four bytes each) in the byte order <see cref="Write"/> takes.</summary>
    public static void Read(Texture2D texture, bool screenOrder, void* pixels)
    {
        glBindTexture(Texture2DTarget, texture.Id);
        glGetTexImage(Texture2DTarget, 0, screenOrder ? Bgra : Rgba, UnsignedByte, pixels);
        glBindTexture(Texture2DTarget, 0);
    }

    /// <summary>Clears the depth of the framebuffer being drawn, its colours kept.</summary>
    public static void ClearDepth() => glClear(DepthBufferBit);

    /// <summary>
    /// Clears the depth of the screen inside <paramref name="rects"/> (pixels, origin top-left), its
    /// colours kept: one batch of quads on the far plane written whatever lies there, in 2D mode.
    /// </summary>
    public static void ClearDepthIn(List<PixelRect> rects)
    {
        if (rects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        glDepthFunc(Always);
        // The 2D projection maps z in [0, 1] to [-1, 1] turned over: z = -1 lies on the far plane.
        foreach (var r in rects)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.Vertex3f(r.X, r.Y, -1f);
            Rlgl.Vertex3f(r.X, r.Bottom, -1f);
            Rlgl.Vertex3f(r.Right, r.Bottom, -1f);
            Rlgl.Vertex3f(r.Right, r.Y, -1f);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        glDepthFunc(LessOrEqual);
        Rlgl.DisableDepthTest();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// A render target of the given size, freed with raylib's UnloadRenderTexture; <paramref name="screenOrder"/>
    /// is false when the driver refused it and a plain one (with a depth buffer) came instead. It has
    /// no depth buffer of its own: <see cref="AttachDepth"/> gives it one while models are drawn into it.
    /// </summary>
    public static RenderTexture2D Load(int width, int height, out bool screenOrder)
    {
        screenOrder = false;
        uint id;
        glGenTextures(1, &id);
        glBindTexture(Texture2DTarget, id);
        glTexParameteri(Texture2DTarget, TextureMinFilter, Nearest);
        glTexParameteri(Texture2DTarget, TextureMagFilter, Nearest);
        glTexParameteri(Texture2DTarget, TextureWrapS, ClampToEdge);
        glTexParameteri(Texture2DTarget, TextureWrapT, ClampToEdge);
        // The unsized internal format lets the driver keep the byte order the pixels are given in.
        glTexImage2D(Texture2DTarget, 0, (int)Rgba, width, height, 0, Bgra, UnsignedByte, null);
        glBindTexture(Texture2DTarget, 0);
        var target = new RenderTexture2D
        {
            Id = Rlgl.LoadFramebuffer(),
            Texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        screenOrder = complete;
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>
    /// A picture to draw flat things into, with no depth buffer (raylib's render textures always have
    /// one), freed with raylib's UnloadRenderTexture; its Id is 0 when the driver refused it.
    /// </summary>
    public static RenderTexture2D ColourOnly(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    /// <summary>
    /// Gives a target made by <see cref="Load"/> a depth buffer for drawing models into it; a picture
    /// that is only copied from needs none, and the buffer is a window's worth of memory (3.5 MB at
    /// 1280x720), so it is let go again by <see cref="DetachDepth"/> once the models are drawn.
    /// </summary>
    public static void AttachDepth(ref RenderTexture2D target)
    {
        if (target.Depth.Id != 0) return;
        int width = target.Texture.Width, height = target.Texture.Height;
        target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, true), Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
    }

    /// <summary>Takes away and frees the depth buffer <see cref="AttachDepth"/> gave (after the drawing into the target is sent).</summary>
    public static void DetachDepth(ref RenderTexture2D target)
    {
        if (target.Depth.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.FramebufferAttach(target.Id, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        uint depth = target.Depth.Id;
        glDeleteRenderbuffers(1, &depth);
        target.Depth = default;
    }
}
