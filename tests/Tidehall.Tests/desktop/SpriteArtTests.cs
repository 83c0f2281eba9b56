/*
 * Ties the list of sprite names to the art and to the scene that uses them. One test asks
 * SpriteArt for each listed name; the other launches the game, walks its scene tree by reflection
 * and looks up the sprites found there in the list. Together they catch a name in the scene that
 * has nothing to draw.
 */
using System.Collections;
using System.Reflection;
using Tidehall.Desktop.Render;
using Tidehall.Platform;

namespace Tidehall.Tests.Desktop;

/// <summary>Every sprite the scene names is one of the listed names, and every listed name has art.</summary>
public class SpriteArtTests
{
    [Fact]
    public void Every_listed_sprite_name_has_art_and_an_unlisted_one_has_none()
    {
        Assert.Equal(SpriteNames.All.Count, SpriteNames.All.Distinct().Count());
        Assert.All(SpriteNames.All, name => Assert.True(SpriteArt.Knows(name), $"no art for \"{name}\""));
        Assert.False(SpriteArt.Knows("no such sprite"));
        Assert.False(SpriteArt.Knows("Coin"));
    }

    [Fact]
    public void Every_sprite_the_built_scene_holds_is_a_listed_name()
    {
        using var game = TestGame.Launch();
        var named = new List<(string Where, Sprite Sprite)>();
        foreach (var root in game.Game.Scene.Roots) Collect(root, named);

        // Assert.All passes on an empty list, so this floor shows that the walk really reached the
        // sprites. A sprite held by both a property and its backing field counts twice.
        Assert.True(named.Count > 40, $"only {named.Count} sprites found");
        // A sprite that carries its own texture needs no listed name.
        Assert.All(named, s => Assert.True(s.Sprite.texture != null || SpriteNames.All.Contains(s.Sprite.name),
            $"{s.Where} names the sprite \"{s.Sprite.name}\", which is not in SpriteNames"));
    }

    /// <summary>The sprites of every component under <paramref name="obj"/>, shown or not: in its fields and properties, alone or in lists.</summary>
    private static void Collect(SceneObject obj, List<(string, Sprite)> into)
    {
        foreach (var component in obj.Components)
        {
            var type = component.GetType();
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                Add($"{obj.Name}/{type.Name}.{field.Name}", field.GetValue(component), into);
            // Only getters typed as a sprite or a sequence of sprites are called, as running
            // others could have side effects; indexers are passed over because they need
            // arguments.
            foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (property.GetIndexParameters().Length == 0 && (property.PropertyType == typeof(Sprite) || typeof(IEnumerable<Sprite>).IsAssignableFrom(property.PropertyType)))
                    Add($"{obj.Name}/{type.Name}.{property.Name}", property.GetValue(component), into);
        }
        foreach (var child in obj.Children) Collect(child, into);
    }

    /// <summary>
    /// Null adds nothing, and a list gives only its direct items that are sprites; a string is left
    /// out since it would enumerate as characters.
    /// </summary>
    private static void Add(string where, object? value, List<(string, Sprite)> into)
    {
        if (value is Sprite sprite) into.Add((where, sprite));
        else if (value is IEnumerable list and not string)
            foreach (var item in list)
                if (item is Sprite s) into.Add((where, s));
    }
}
