namespace Tidehall.Platform;

/// <summary>
/// A recipe for an object tree. Cloning runs the recipe, so every clone is a fresh tree whose
/// components start from the values the recipe gives them.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _recipe;

    public Template(string name, Action<SceneObject> recipe)
    {
        Name = name;
        _recipe = recipe;
    }

    public string Name { get; }

    internal SceneObject Build(Scene scene, SceneObject? parent)
    {
        var root = scene.CreateObject(Name, parent);
        _recipe(root);
        return root;
    }
}
