namespace Tidehall.Platform;

/// <summary>Which of an object's models the world view draws, by how large the object is on screen.</summary>
public static class MeshDetail
{
    /// <summary>
    /// Below this size on screen (the model's bounding box diagonal, in pixels) the lighter model is
    /// drawn: there the sides it drops are a pixel or two wide, and it shows the same outline.
    /// </summary>
    public const float LowDetailBelowPixels = 120f;

    /// <summary>
    /// How many pixels a length of <paramref name="worldLength"/> spans at <paramref name="depth"/>
    /// in front of the camera, on a screen <paramref name="screenHeight"/> pixels high.
    /// </summary>
    public static float Pixels(float worldLength, float depth, float tanHalfFovY, int screenHeight)
        => depth <= 0 || tanHalfFovY <= 0 ? float.PositiveInfinity : worldLength * screenHeight / (2f * tanHalfFovY * depth);

    /// <summary>The model to draw for <paramref name="renderer"/> at <paramref name="sizeInPixels"/> across.</summary>
    public static Mesh? Pick(MeshRenderer renderer, float sizeInPixels)
        => renderer.lowDetailMesh != null && sizeInPixels < LowDetailBelowPixels ? renderer.lowDetailMesh : renderer.mesh;

    /// <summary>
    /// Makes the lighter models of every object in <paramref name="scene"/> that has one to come,
    /// side by side (a scene that starts before they are all built has its own ready for its first frame).
    /// </summary>
    public static void MakeReady(Scene scene)
    {
        var pending = new List<MeshRenderer>();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectPending(roots[i], pending);
        Parallel.ForEach(pending, renderer => _ = renderer.lowDetailMesh);
    }

    private static void CollectPending(SceneObject obj, List<MeshRenderer> pending)
    {
        if (!obj.activeSelf) return;
        var components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
            if (components[ci] is MeshRenderer { LowDetailPending: true } renderer) pending.Add(renderer);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) CollectPending(children[i], pending);
    }
}
