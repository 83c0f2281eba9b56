using System.Numerics;
using Raylib_cs;
using Tidehall.Platform;
using Tidehall.Scene;

namespace Tidehall.Desktop.Render;

/// <summary>The UI walk: every shown canvas, its elements (panels, sprites, texts, pictures, 3D models in UI elements), masks as scissor rectangles.</summary>
public sealed partial class SceneRenderer
{
    private readonly List<SceneObject> _canvases = new();
    private readonly Stack<UiRect> _scissors = new();
    private int _stampIndex;
    private bool _uiMoves;
    private int _iconsBefore = -1;

    private void DrawUi(Platform.Scene scene)
    {
        if (!_marking) _pictures.FreeDestroyed();
        UiLayout.Canvases(scene, _canvases);
        foreach (var canvasObj in _canvases)
        {
            var canvas = canvasObj.OwnCanvas!;
            float s = canvas.ScaleFor(_width, _height);
            var root = new UiRect(0, 0, _width / s, _height / s);
            DrawElement(canvasObj, root, s);
        }
    }

    private void DrawElement(SceneObject obj, in UiRect parentRect, float s)
    {
        if (!obj.activeSelf) return;
        var rect = obj.Parent == null || obj.Rect == null ? parentRect : obj.Rect.Resolve(parentRect);
        DrawElementAt(obj, rect, s);
    }

    /// <summary>Draws a shown element at a rectangle already laid out (by its anchors or by a flow row).</summary>
    private void DrawElementAt(SceneObject obj, UiRect rect, float s)
    {
        var flow = obj.OwnFlow;
        int flowStart = _flow.Count;
        if (flow != null) rect = UiLayout.Flow(obj, flow, rect, s, _ui, _flow);
        var px = rect.Scaled(s);
        // Rows scrolled out of a mask are not drawn at all (their models would cost a pass each).
        if (_scissors.Count > 0)
        {
            var visible = px.Intersect(_scissors.Peek());
            if (visible.Width <= 0 || visible.Height <= 0)
            {
                if (flow != null) _flow.RemoveRange(flowStart, _flow.Count - flowStart);
                return;
            }
        }
        bool masked = false;
        var components = obj.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            var component = components[ci];
            if (component is UiImage or UiText)
            {
                if (_marking)
                {
                    _marks!.BeginBounds();
                    if (component is UiImage i) DrawImage(obj, i, px, s);
                    else DrawText((UiText)component, px, s);
                    _plan.Add(Stamp(obj, component, px), _marks.EndBounds());
                    continue;
                }
                // Drawing only part of the menus, the elements left on the screen are passed over.
                if (_partialUi && !_plan.Redraws(_stampIndex++)) continue;
            }
            switch (component)
            {
                case UiImage img: DrawImage(obj, img, px, s); break;
                case UiText text: DrawText(text, px, s); break;
                case UiModelView view: if (_marking) _uiMoves = true; else DrawModels(obj, view, px, s); break;
                case UiMask: masked = true; break;
            }
        }
        if (masked) PushScissor(px);
        if (flow != null) DrawFlowChildren(rect, s, flowStart);
        else
        {
            var children = obj.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Rect != null) DrawElement(children[i], rect, s);
        }
        if (masked) PopScissor();
    }

    /// <summary>Placed children of the flow rows being drawn; a nested row appends after its parent's and takes its part back.</summary>
    private readonly List<UiLayout.FlowPlace> _flow = new();

    private void DrawFlowChildren(UiRect rect, float s, int start)
    {
        int end = _flow.Count;
        for (int i = start; i < end; i++) DrawElementAt(_flow[i].Child, UiLayout.Placed(_flow[i], rect), s);
        _flow.RemoveRange(start, _flow.Count - start);
    }

    private UiStamp Stamp(SceneObject obj, Component c, UiRect px)
    {
        var clip = _scissors.Count > 0 ? _scissors.Peek() : default;
        if (c is UiImage img)
        {
            var button = obj.GetComponent<UiButton>();
            int shadow = button != null && button.interactable ? 1 << 8 : 0;
            return new UiStamp(obj, px, clip, ImageColor(img, button), img.outlineColor, FillOf(img), img.cornerRadius,
                img.outlineWidth, (int)img.fillMethod | shadow, img.sprite?.name, img.sprite?.texture);
        }
        var text = (UiText)c;
        return new UiStamp(obj, px, clip, text.color, text.outlineColor, text.fontSize, 0, 0,
            (int)text.alignment | (text.wrap ? 1 << 8 : 0) | (text.bestFit ? 1 << 9 : 0), text.text, null);
    }

    /// <summary>
    /// How much of an image is filled, a pie (a timer running) in whole degrees: the pie then changes
    /// a dozen times a second rather than every frame, and the HUD round it can stay on the screen.
    /// </summary>
    private static float FillOf(UiImage img)
    {
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        return img.fillMethod == FillMethod.Radial ? MathF.Round(fill * 360f) / 360f : fill;
    }

    private static Color32 ImageColor(UiImage img, UiButton? button)
    {
        var color = img.color;
        if (button == null) return color;
        if (!button.interactable) return Color32.Lerp(color, new Color32(150, 150, 150, color.a), 0.6f);
        if (button.pressed) return color.Shade(0.85f);
        if (button.hovered) return color.Shade(1.08f);
        return color;
    }

    private void DrawImage(SceneObject obj, UiImage img, UiRect r, float s)
    {
        var button = obj.GetComponent<UiButton>();
        var color = ImageColor(img, button);
        float radius = img.cornerRadius * s;
        float fill = FillOf(img);
        if (img.sprite?.texture is { } picture)
        {
            _marks?.Add(r.X - 1, r.Y - 1, r.Right + 1, r.Bottom + 1);
            if (!_marking) _pictures.Draw(picture, r);
            return;
        }
        if (img.sprite != null)
        {
            DrawSprite(img.sprite.name, r, color, fill, img.fillMethod);
            return;
        }
        if (color.a == 0) return;
        // Everything stays inside the rectangle (outlines are drawn inward) but a button's drop shadow
        // below it; a pixel more all round for the smoothed edges.
        bool dropShadow = button != null && button.interactable && radius > 0;
        _marks?.Add(r.X - 1.5f, r.Y - 1.5f, r.Right + 1.5f, r.Bottom + 1.5f + (dropShadow ? 4 * s : 0));
        if (_marking) return;
        if (button != null && button.interactable && radius > 0)
        {
            // Under a button painted whole and opaque, the shadow's pixels it covers need not be drawn.
            var covered = fill >= 1f ? UiPainter.OpaqueInside(r.X, r.Y, r.Width, r.Height, radius, color) : default;
            _ui.RoundedRect(r.X, r.Y + 4 * s, r.Width, r.Height, radius, new Color32(0, 0, 0, 60), covered);
        }
        switch (img.fillMethod)
        {
            case FillMethod.Radial when fill < 1f:
                _ui.RadialFill(r.Center.X, r.Center.Y, MathF.Min(r.Width, r.Height) / 2, fill, color);
                break;
            case FillMethod.Horizontal when fill < 1f:
                if (fill > 0) _ui.RoundedRect(r.X, r.Y, MathF.Max(r.Width * fill, MathF.Min(r.Height, r.Width)), r.Height, radius, color);
                break;
            case FillMethod.Vertical when fill < 1f:
                if (fill > 0)
                {
                    PushScissor(new UiRect(r.X, r.Bottom - r.Height * fill, r.Width, r.Height * fill));
                    _ui.RoundedRect(r.X, r.Y, r.Width, r.Height, radius, color);
                    PopScissor();
                }
                break;
            default:
                _ui.RoundedRect(r.X, r.Y, r.Width, r.Height, radius, color);
                break;
        }
        if (img.outlineWidth > 0 && img.outlineColor.a > 0)
            _ui.RoundedRectOutline(r.X, r.Y, r.Width, r.Height, radius, img.outlineWidth * s, img.outlineColor);
    }

    /// <summary>A named picture (see <see cref="SpriteArt"/>), its reach past the rectangle marked.</summary>
    private void DrawSprite(string name, UiRect r, Color32 color, float fill, FillMethod method)
    {
        if (SpriteArt.SpreadsOverScreen(name))
        {
            _marks?.AddAll();
            _uiMoves = true;
        }
        else
        {
            float reach = SpriteArt.Reach(r);
            _marks?.Add(r.X - reach, r.Y - reach, r.Right + reach, r.Bottom + reach);
        }
        if (_marking)
        {
            if (!SpriteArt.Knows(name)) throw new InvalidOperationException($"the sprite \"{name}\" has no art (names are listed in SpriteNames)");
            return;
        }
        SpriteArt.Draw(_ui, name, r, color, fill, method, _time);
    }

    private void DrawText(UiText text, UiRect r, float s)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        float size = text.fontSize * s;
        var shown = text.text;
        if (text.wrap)
        {
            // Wrap at the given size; while the block is taller than the rectangle, wrap again smaller.
            shown = _ui.Wrap(text.text, size, r.Width);
            while (text.bestFit && size > 8f && _ui.MeasureText(shown, size).Y > r.Height)
            {
                size = MathF.Max(8f, size * 0.92f);
                shown = _ui.Wrap(text.text, size, r.Width);
            }
        }
        if (text.bestFit)
        {
            var m = _ui.MeasureText(shown, size);
            if (m.X > r.Width && m.X > 0) size = MathF.Max(8f, size * r.Width / m.X);
        }
        var align = (TextAlign)(int)text.alignment;
        int col = (int)align % 3, row = (int)align / 3;
        float x = r.X + r.Width * col / 2f, y = r.Y + r.Height * row / 2f;
        if (text.outlineColor.a > 0)
            _ui.Text(shown, x, y, size, text.color, align, text.outlineColor, MathF.Max(1.5f, size * 0.07f));
        else
            _ui.Text(shown, x, y, size, text.color, align, null, 0f, new Color32(0, 0, 0, 70));
    }

    private int _modelViews;

    private void DrawModels(SceneObject viewObj, UiModelView view, UiRect r, float s)
    {
        Rlgl.DrawRenderBatchActive();
        float k = view.pixelsPerUnit * s;
        var c = r.Center;
        // Local units to screen pixels (y up), then to clip space; depth kept in front of the world's.
        // Each view drawn later in the frame sits a step nearer, so the models of a menu stacked on top
        // are never hidden by the depth of those in a menu under it.
        float depth = -0.75f - 0.002f * Math.Min(_modelViews++, 100);
        var projection = new Matrix4x4(
            2 * k / _width, 0, 0, 0,
            0, 2 * k / _height, 0, 0,
            0, 0, 0.00025f, 0,
            2 * c.X / _width - 1, 1 - 2 * c.Y / _height, depth, 1);
        var spin = view.spinSpeed != 0 ? Matrix4x4.CreateRotationY(_time * view.spinSpeed * MathX.Deg2Rad) : Matrix4x4.Identity;
        _world.Begin(Matrix4x4.Identity, projection);
        var children = viewObj.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Rect == null) DrawModelTree(children[i], Matrix4x4.Identity, spin);
        _world.End();
    }

    private void DrawModelTree(SceneObject obj, Matrix4x4 parent, Matrix4x4 spin)
    {
        if (!obj.activeSelf) return;
        var local = obj.LocalMatrix * parent;
        var mr = obj.GetComponent<MeshRenderer>();
        // Layer 9 holds the models of levels not reached yet: a dark silhouette, the shape without its colours.
        if (mr?.mesh != null) _world.DrawMesh(mr.mesh, spin * local, obj.Layer == UnlitLayer ? Silhouette : mr.color);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawModelTree(children[i], local, spin);
    }

    private const int UnlitLayer = 9;
    private static readonly Color32 Silhouette = new(16, 20, 34);

    private void PushScissor(UiRect r)
    {
        if (_scissors.Count > 0) r = r.Intersect(_scissors.Peek());
        if (_marking)
        {
            _scissors.Push(r);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _scissors.Push(r);
        _ui.Icons.Scissor = r;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private void PopScissor()
    {
        if (_marking)
        {
            _scissors.Pop();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _scissors.Pop();
        if (_scissors.Count > 0)
        {
            var r = _scissors.Peek();
            _ui.Icons.Scissor = r;
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        else
        {
            _ui.Icons.Scissor = null;
            Raylib.EndScissorMode();
        }
    }
}
