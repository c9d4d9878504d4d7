using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>
/// What the games built in code (Cart, Lumberjack, Drawbridge, Flowers) make their world from: plain objects placed
/// in world units, SVG pictures as sprites, sound sources, the view with its background and the fitting of the
/// play region into a window of any shape.
/// </summary>
public static class SceneKit
{
    /// <summary>A game-world object under <paramref name="parent"/> at <paramref name="at"/> in world units.</summary>
    public static GameObject WorldObject(GameObject parent, string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(at, 0);
        return go;
    }

    /// <summary>An SVG drawn as a picture of <paramref name="w"/> × <paramref name="h"/> pixels at
    /// <paramref name="ppu"/> pixels a world unit, rendered <paramref name="scale"/> times finer; none when the SVG
    /// does not render.</summary>
    public static Sprite? SvgSprite(string svg, int w, int h, Vector2 pivot, int scale = 1, float ppu = 100)
    {
        var tex = SvgImage.Render(svg, false, w * scale, h * scale, false);
        return tex == null ? null : Sprite.Create(tex, new RectF(0, 0, tex.width, tex.height), pivot, ppu * scale);
    }

    /// <summary>The picture of <see cref="SvgSprite"/> drawn on <paramref name="go"/> in the sorting
    /// <paramref name="order"/>.</summary>
    public static SpriteRenderer Art(GameObject go, string svg, int w, int h, Vector2 pivot, int order, int scale = 1, float ppu = 100)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = SvgSprite(svg, w, h, pivot, scale, ppu);
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A sound source on <paramref name="parent"/> that plays only when the game asks.</summary>
    public static AudioSource Sound(GameObject parent, AudioClip clip, bool loop = false)
    {
        var s = parent.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.playOnAwake = false;
        return s;
    }

    /// <summary>The game's view: centred on <paramref name="centre"/>, <paramref name="halfHeight"/> world units
    /// up and down, over <paramref name="background"/>.</summary>
    public static SpriteView View(GameObject game, string name, Vector2 centre, float halfHeight, Color background)
    {
        var view = WorldObject(game, name, centre).AddComponent<SpriteView>();
        view.orthographicSize = halfHeight;
        view.backgroundColor = background;
        return view;
    }

    /// <summary>A view that keeps the play region, <paramref name="halfWidth"/> across and
    /// <paramref name="halfHeight"/> up and down about <paramref name="centre"/>, whole in any window.</summary>
    public static GameViewFit FitPlay(SpriteView view, Vector2 centre, float halfHeight, float halfWidth)
    {
        var fit = view.gameObject.AddComponent<GameViewFit>();
        fit.view = view;
        fit.playCentre = centre;
        fit.playHalfHeight = halfHeight;
        fit.playHalfWidth = halfWidth;
        return fit;
    }
}
