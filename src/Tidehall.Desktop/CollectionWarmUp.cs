using System.Numerics;
using Raylib_cs;
using Tidehall.Desktop.Render;
using Tidehall.Platform;

namespace Tidehall.Desktop;

/// <summary>
/// The runtime compiles the code of a collection of a value type (a list of rectangles, a dictionary
/// keyed by a tuple) when it is first used: code made ahead of time cannot hold it. Those the frame
/// loop uses were compiled on the window's thread during the first frame, some 20 ms of it. Run on
/// another core while the window opens, this uses each of them once, so the first frame finds them made.
/// </summary>
internal static class CollectionWarmUp
{
    public static void Run()
    {
        SceneRenderer.WarmUp();
        IconCache.WarmUp();
        ShapeStamps.WarmUp();
        CollectionUse.ListOf(default(PixelRect));
        CollectionUse.ListOf(default(bool));
        CollectionUse.ListOf((Matrix4x4.Identity, 0f));
        CollectionUse.ListOf(("", 0f, 0f));
        CollectionUse.StackOf(default(UiRect));
        CollectionUse.QueueOf((false, Vector2.Zero));
        CollectionUse.DictionaryOf((0, 0), default(Rectangle));
        var grown = new Dictionary<(int, int), Rectangle>();
        for (int i = 0; i < 8; i++) grown[(i, i)] = default;
        Platform.Scene.WarmUp();
        CollectionUse.DictionaryOf(("", 0, 0), "");
        CollectionUse.DictionaryOf("", default(Raylib_cs.Texture2D));
        CollectionUse.SetOf(Key.Escape);
    }
}
