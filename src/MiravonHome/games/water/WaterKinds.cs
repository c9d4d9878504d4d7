/*
 * Registers a builder under the name "WaterGameManager" and turns the bundle's JSON into the whole
 * object tree of the game. Build keeps the root inactive, creates the valves, glass, marks,
 * falling liquids, counter and sounds, hands them to the manager, adds the how-to-play through Hud
 * and only then gives the root its former active state. The liquid list is read first, because
 * marks and streams are made from it and the manager pairs it with the valves by index. Some
 * children are later looked up by name, so "surface", "foam", "splash" and the two counter names
 * must stay as they are.
 */
using System.Numerics;
using System.Text.Json;
using MiravonHome.Games.Labirinth;
using Platform.Bundles;
using Platform.Ui;
using static MiravonHome.Games.BundleKit;

namespace MiravonHome.Games.Water;

/// <summary>
/// The component kind the Water game's bundle configures: the manager, which the kind builds with everything around
/// it from the bundle's data — the view and the wall with its tanks and pipes, the three valves with their handles,
/// the glass with its layers, foam and level marks, the falling liquids, the glasses counter, the sounds — and the
/// game's own screens: the how-to-play card and the countdown.
/// </summary>
public static class WaterKinds
{
    private static readonly Color Ink = Contrast.Ink;

    /// <summary>The glass's centre, inner width and inner height in the world.</summary>
    public static readonly Vector3 GlassAt = new(0, -2.4f, 0);
    /// <summary>
    /// InnerHeight feeds the layers, the foam, the marks' scale and the ends of the falling
    /// liquids, so they stay in step when it changes.
    /// </summary>
    public const float InnerWidth = 5, InnerHeight = 6.4f;
    /// <summary>The valves' places and the spouts' tips above the glass.</summary>
    public static readonly float[] ValveX = { -5.5f, 0, 5.5f }, SpoutX = { -1.5f, 0, 1.5f };
    public const float ValveY = 3.9f, SpoutY = 1.7f;
    /// <summary>Pixels of the layers' picture: the markers' offset is a share of it.</summary>
    public const int LayerPixels = 100;

    /// <summary>
    /// Registers the kind before the Downloader is added, so it is already known to whatever the
    /// Downloader loads.
    /// </summary>
    public static void AttachTo(GameObject game)
    {
        Register();
        game.AddComponent<Downloader>();
    }

    public static void Register() => BundleComponents.Register("WaterGameManager", static (go, d, ctx) => Build(go, d, ctx));

    /// <summary>The liquids of the bundle: a colour as "#RRGGBB", a type 0 to 3 and a surface turbulence each.</summary>
    public static WaterGameManager.Liquid[] Liquids(JsonElement d)
    {
        // Stays empty when "liquids" is missing or not an array; the game then has no marks or
        // streams.
        var list = new List<WaterGameManager.Liquid>();
        if (d.TryGetProperty("liquids", out var ls) && ls.ValueKind == JsonValueKind.Array)
            foreach (var l in ls.EnumerateArray())
            {
                // A missing type counts as 3, and numbers outside 0 to 3 become NONE too. Such an
                // entry stays in the list, so later liquids keep their index and with it their
                // valve and spout, but it is not drawn for a glass.
                int type = (int)Number(l, "type", 3);
                list.Add(new WaterGameManager.Liquid
                {
                    color = Hex(Text(l, "color") ?? "#FFFFFF"),
                    type = type is >= 0 and <= 3 ? (WaterGameManager.LiquidType)type : WaterGameManager.LiquidType.NONE,
                    maxTurbolence = Number(l, "maxTurbolence", 0.3f),
                });
            }
        return list.ToArray();
    }

    private static Color Hex(string s)
    {
        // "#2F7FD0" parses to 0x2F7FD0 and splits into 47, 127 and 208, each cast keeping the low
        // eight bits. Any length other than six digits, or a character that isn't hexadecimal,
        // gives white.
        s = s.TrimStart('#');
        if (s.Length != 6 || !int.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out int v)) return Color.white;
        return Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    private static void Build(GameObject root, JsonElement d, BundleContext ctx)
    {
        // The manager's object is inactive while its parts are put in place: it binds to them when it wakes.
        bool wasActive = root.activeSelf;
        root.SetActive(false);
        var mgr = root.AddComponent<WaterGameManager>();
        mgr.scoreValue = (int)Number(d, "scoreValue", 50);
        mgr.maxTry = (int)Number(d, "maxTry", 10);
        mgr.difficulty = (int)Number(d, "difficulty", 2);
        mgr.liquids = Liquids(d);

        var viewObject = Child(root, "WaterView", Vector3.Zero);
        var view = viewObject.AddComponent<SpriteView>();
        view.backgroundColor = Color.FromBytes(222, 232, 238);
        var fit = viewObject.AddComponent<GameViewFit>();
        fit.view = view;
        // Room above for the game page's bar over the tanks, below for the counter the glass stands on.
        fit.playCentre = new Vector2(1.2f, 1.6f);
        fit.playHalfHeight = 8.2f;
        fit.playHalfWidth = 10.6f;
        fit.tutorialRegion = new Vector4(-7.4f, 10.6f, -6.4f, 7.1f);
        // Draw orders, back to front: wall −100, glass back 1, layers with their foam 6 to 13,
        // streams 14, splashes 15, bubbles 16, glass front 20, marks 21, valves and counter from
        // 30. A new part has to fit into this sequence.
        Draw(Child(root, "WaterWall", new Vector3(0, 0, 1)), Picture(ctx, Text(d, "wall"), 1600, 900, 48), new Vector2(48, 27), -100);

        // Valves: a body on the pipe, the handle that turns about its centre, the hint beside it.
        var bodyPicture = Picture(ctx, Text(d, "valve"), 240, 240, 2.4f);
        // The pivot lies a fifth of the way up the picture, so the handle swings about its lower
        // end and not its middle.
        var handleOn = Picture(ctx, Text(d, "handle"), 100, 300, 0.8f, new Vector2(0.5f, 0.2f));
        var handleOff = Picture(ctx, Text(d, "handleIdle"), 100, 300, 0.8f, new Vector2(0.5f, 0.2f));
        var hint = Picture(ctx, Text(d, "hint"), 200, 200, 2);
        mgr.editorValve = new GameObject?[3];
        // Three valves are built whatever the number of liquids; the manager gives a liquid only
        // to those whose index has one.
        for (int i = 0; i < 3; i++)
        {
            var v = Child(root, "WaterValve" + (i + 1), new Vector3(ValveX[i], ValveY, 0));
            Draw(v, bodyPicture, new Vector2(2.4f, 2.4f), 30);
            var valve = v.AddComponent<Valve>();
            // Valve.highlight reads index 0 as the highlighted picture and index 1 as the idle
            // one, so this order matters.
            valve.sprites = new[] { handleOn, handleOff };
            var handle = Child(v, "WaterHandle" + (i + 1), Vector3.Zero);
            Draw(handle, handleOff, new Vector2(0.8f, 2.4f), 32);
            valve.rotationValve = handle;
            valve.hintObject = Child(v, "WaterHint" + (i + 1), new Vector3(1.9f, 0.7f, 0));
            Draw(valve.hintObject, hint, new Vector2(2, 2), 33);
            valve.hintObject.SetActive(false);
            mgr.editorValve[i] = v;
        }

        // The glass: its back, the layers bottom first (the lower drawn over the higher), its front.
        var glassObject = Child(root, "WaterGlass", GlassAt);
        Draw(Child(glassObject, "WaterGlassBack", Vector3.Zero), Picture(ctx, Text(d, "glassBack"), 580, 720, 5.8f), new Vector2(5.8f, 7.2f), 1);
        Draw(Child(glassObject, "WaterGlassFront", Vector3.Zero), Picture(ctx, Text(d, "glass"), 580, 720, 5.8f), new Vector2(5.8f, 7.2f), 20);
        var glass = glassObject.AddComponent<Glass>();
        glass.innerHeight = InnerHeight;
        // The pivot at the bottom edge lets a layer grow upwards from the glass's floor when only
        // its height changes.
        var layerPicture = Picture(ctx, Text(d, "layer"), LayerPixels, LayerPixels, 1, new Vector2(0.5f, 0));
        var surfacePicture = Picture(ctx, Text(d, "surface"), 400, 40, 5);
        var foamPicture = Picture(ctx, Text(d, "foam"), 500, 40, 5);
        glass.sprites = new SpriteRenderer?[3];
        glass.materials = new Material?[3];
        for (int i = 0; i < 3; i++)
        {
            var layer = Child(glassObject, "WaterLayer" + (i + 1), new Vector3(0, -InnerHeight / 2, 0));
            // Orders 12, 9 and 6. Each layer is drawn from the floor up to the glass's total
            // level, so with levels 0.5 and 1 the second is full height and the first must cover
            // its lower half.
            var r = Draw(layer, layerPicture, new Vector2(InnerWidth, 0), 12 - 3 * i);
            r.color = Color.clear;
            // Only a tag here: the glass stores the poured liquid in it and finds the layer of a
            // liquid by its type.
            layer.AddComponent<Valve>();
            var surface = Draw(Child(layer, "surface", Vector3.Zero), surfacePicture, new Vector2(InnerWidth, 0.12f), 12 - 3 * i);
            surface.color = Color.clear;
            surface.mainTextureScale = new Vector2(1.25f, 1);
            var material = new Material("WaterLayer" + (i + 1));
            var foamObject = Child(layer, "foam", Vector3.Zero);
            Draw(foamObject, foamPicture, new Vector2(InnerWidth, 0.4f), 13 - 3 * i);
            var foam = foamObject.AddComponent<FoamInGlass>();
            // The same material object goes to the glass below, so the foam reads the level that
            // the glass writes.
            foam.liquid = material;
            foam.innerHeight = InnerHeight;
            foamObject.SetActive(false);
            glass.sprites[i] = r;
            glass.materials[i] = material;
        }
        mgr.glass = glass;
        // World units per pixel of the layer picture, 6.4 / 100 = 0.064; it turns the marks' pixel
        // offsets into heights in the glass.
        mgr.markersAdjScale = InnerHeight / LayerPixels;

        // A level mark per liquid, tinted in its colour.
        var markerPicture = Picture(ctx, Text(d, "marker"), 660, 60, 6.6f);
        mgr.markers = new GameObject?[mgr.liquids.Length];
        for (int i = 0; i < mgr.liquids.Length; i++)
        {
            // A child of the glass, whose origin is its centre, so putMarkers can set the height
            // from the middle; the X of 0.4 is kept.
            var m = Child(glassObject, "WaterMarker" + (i + 1), new Vector3(0.4f, 0, 0));
            Draw(m, markerPicture, new Vector2(6.6f, 0.6f), 21).color = mgr.liquids[i].color;
            m.AddComponent<Valve>().liquid = mgr.liquids[i];
            m.SetActive(false);
            mgr.markers[i] = m;
        }

        var bubbles = Child(glassObject, "WaterBubbles", new Vector3(0, -InnerHeight / 2 + 0.3f, 0));
        var rising = bubbles.AddComponent<ParticleSystem>();
        rising.loop = true;
        rising.duration = 1;
        rising.burstCount = 0;
        rising.rateOverTime = 5;
        rising.startLifetime = 2.4f;
        rising.startSpeedMin = 0.8f;
        rising.startSpeedMax = 1.6f;
        rising.startSize = 0.18f;
        rising.spreadAngle = 50;
        rising.gravityModifier = -0.02f;
        rising.startColor = new Color(1, 1, 1, 0.7f);
        rising.endColor = new Color(1, 1, 1, 0);
        rising.sortingOrder = 16;
        rising.sprite = Picture(ctx, Text(d, "bubble"), 40, 40, 0.4f);
        mgr.bubbles = bubbles;
        // Off until Pouring finds the glass at least half full.
        bubbles.SetActive(false);

        // The falling liquids, one per liquid under its valve's spout.
        mgr.waterFallStart = new Vector3(0, SpoutY, 0);
        // The floor of the glass: −2.4 − 3.2 = −5.6.
        mgr.waterFallEnd = new Vector3(0, GlassAt.Y - InnerHeight / 2, 0);
        // As far below the floor as the floor is below the spout: −5.6 − 7.3 = −12.9. When the
        // front gets there, LiquidStream has brought the tail down to 1.7 − 7.3 = −5.6, the floor,
        // so the column has shrunk to nothing.
        mgr.waterFallOut = new Vector3(0, mgr.waterFallEnd.Y - (SpoutY - mgr.waterFallEnd.Y), 0);
        var streamPicture = Picture(ctx, Text(d, "stream"), 50, 100, 0.5f, new Vector2(0.5f, 1));
        var drop = Picture(ctx, Text(d, "drop"), 40, 40, 0.4f);
        var falls = new List<GameObject?>();
        // Stream i hangs under spout i and carries liquid i, the same index that pairs it with
        // valve i; liquids beyond the third get no stream.
        for (int i = 0; i < mgr.liquids.Length && i < SpoutX.Length; i++)
        {
            var liquid = mgr.liquids[i];
            var w = Child(root, "WaterFall" + (i + 1), new Vector3(SpoutX[i], mgr.waterFallEnd.Y, 0));
            w.AddComponent<Valve>().liquid = liquid;
            // Starts with no height; LiquidStream sets its length each frame from the front, the
            // spout and the level in the glass.
            var column = Draw(Child(w, "column", Vector3.Zero), streamPicture, new Vector2(0.5f, 0), 14);
            column.color = liquid.color;
            var splash = Child(w, "splash", Vector3.Zero).AddComponent<ParticleSystem>();
            splash.loop = true;
            // The manager's Splash starts and stops it along with the stream.
            splash.playOnAwake = false;
            splash.burstCount = 4;
            splash.rateOverTime = 24;
            splash.startLifetime = 0.45f;
            splash.startSpeedMin = 1.5f;
            splash.startSpeedMax = 3f;
            splash.startSize = 0.22f;
            splash.spreadAngle = 120;
            splash.gravityModifier = 0.6f;
            splash.startColor = liquid.color;
            splash.endColor = liquid.color with { a = 0 };
            splash.sortingOrder = 15;
            splash.sprite = drop;
            splash.seed = 11 + i;
            var stream = w.AddComponent<LiquidStream>();
            stream.column = column;
            stream.glass = glass;
            stream.spoutY = SpoutY;
            stream.endY = mgr.waterFallEnd.Y;
            stream.glassBottomY = mgr.waterFallEnd.Y;
            w.SetActive(false);
            falls.Add(w);
        }
        mgr.waterFalls = falls.ToArray();

        // The glasses counter: filled / to fill, by a small glass.
        var counter = Child(root, "WaterGlassCounter", new Vector3(8.6f, -0.6f, 0));
        Draw(Child(counter, "WaterCounterIcon", new Vector3(0, 1.5f, 0)), Picture(ctx, Text(d, "counterIcon"), 200, 240, 2), new Vector2(2, 2.4f), 30);
        // The manager finds the two numbers by these names, while the slash stays fixed. The
        // starting texts show during the how-to-play, when setCounters writes nothing.
        foreach (var (name, x, text) in new[] { ("glassFilledCounter", -1.1f, "0"), ("WaterCounterSlash", 0f, "/"), ("glassToBeFilledCounter", 1.1f, "6") })
        {
            var t = Child(counter, name, new Vector3(x, -0.9f, 0)).AddComponent<WorldText>();
            t.characterSize = 1.3f;
            t.sortingOrder = 31;
            t.color = Ink;
            t.text = text;
        }
        mgr.glassCounter = counter;

        mgr.valveSound = Sound(root, "WaterValveSound", ctx, Text(d, "valveSound"));
        var backgroundSource = Sound(root, "WaterBackground", ctx, null);
        backgroundSource.volume = 0.5f;
        var randomSound = backgroundSource.gameObject.AddComponent<RandomSound>();
        randomSound.source = backgroundSource;
        // Without a "background" array the clip list gets nothing; null entries and clips that
        // fail to load are left out.
        if (d.TryGetProperty("background", out var bg) && bg.ValueKind == JsonValueKind.Array)
            foreach (var clip in bg.EnumerateArray())
                if (clip.GetString() is { } path && ctx.LoadAudioClip(path) is { } c) randomSound.clips.Add(c);
        mgr.randomBackground = randomSound;

        var texts = d.TryGetProperty("texts", out var t2) ? t2 : default;
        var tutorial = Hud(root, mgr, texts);
        fit.tutorialPanel = tutorial.tutorialPanel;
        // Waking comes last: the manager's OnEnable pairs valves with liquids and collects the
        // counter's texts, so they must exist by now. A root that was inactive before stays
        // inactive.
        root.SetActive(wasActive);
    }

    private static WaterTutorial Hud(GameObject root, WaterGameManager mgr, JsonElement texts)
    {
        // The four keys stand in the order of steps 0 to 3 in the manager's Tutorial, so a step
        // added or moved here needs the same change there. SelectDifficulty is passed as the
        // callback that stores the chosen level.
        var (tutorial, countdown) = TickedHud<WaterTutorial>(root, "Water", key => LabirinthHud.Pick(texts, key),
            new[] { "turn", "topUp", "layers", "ready" }, 2, mgr.SelectDifficulty);
        tutorial.gameMgr = mgr;
        mgr.countdownPanel = countdown;
        return tutorial;
    }


}
