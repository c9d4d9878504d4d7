/*
 * Teaches the bundle loader to turn the game's JSON data into live components. Each registration
 * pairs a kind's name with a function that receives the target object, its JSON data and a context
 * for loading sounds, adds the component and copies the settings over. The private helpers read
 * single values and give a fallback when a value is absent or of the wrong JSON kind, so a bundle
 * lists just what differs from the defaults. Order matters between two kinds: the mazes must
 * already exist below the manager's object when the manager's function runs, because it collects
 * them there.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Bundles;
using Platform.Physics3D;

namespace MiravonHome.Games.Labirinth;

/// <summary>
/// The component kinds the Labirinth's bundle may configure: the 3D pieces (camera, lights, meshes, bodies,
/// colliders) and the game's own (manager, tutorial screens, mazes, ball, stars, finish). The bundle carries only
/// their data — maze plans, colours, texts, sounds.
/// </summary>
public static class LabirinthKinds
{
    /// <summary>The registered kinds, and a bundle loader on the game's object of the games scene.</summary>
    public static void AttachTo(GameObject game)
    {
        // Registration comes before the loader is added, so the kinds are known by the time a
        // bundle needs them.
        Register();
        game.AddComponent<Downloader>();
    }

    public static void Register()
    {
        BundleComponents.Register("Camera3D", static (go, d, _) =>
        {
            var c = go.AddComponent<Camera3D>();
            // The fallback is the value the fresh component already holds, so a missing field
            // leaves its default alone. The other kinds follow the same pattern.
            c.fieldOfView = Float(d, "fieldOfView", c.fieldOfView);
            c.backgroundColor = Colour(d, "background", c.backgroundColor);
        });
        BundleComponents.Register("Light3D", static (go, d, _) =>
        {
            var l = go.AddComponent<Light3D>();
            // The name is matched without regard to case, and one that does not parse gives a
            // directional light.
            l.type = Enum.TryParse<LightType3D>(Text(d, "lightType", "Directional"), true, out var t) ? t : LightType3D.Directional;
            l.color = Colour(d, "color", l.color);
            l.intensity = Float(d, "intensity", l.intensity);
            l.range = Float(d, "range", l.range);
            l.spotAngle = Float(d, "spotAngle", l.spotAngle);
        });
        BundleComponents.Register("MeshRenderer3D", static (go, d, _) =>
        {
            var r = go.AddComponent<MeshRenderer3D>();
            r.mesh = MeshPrimitives.ByName(Text(d, "mesh", "box"));
            // A shader name that is not found falls back to Standard. The renderer gets a material
            // of its own, so recolouring this object leaves the others as they are.
            var m = new Material3D(Shader3D.Find(Text(d, "shader", "Standard")) ?? Shader3D.Standard) { name = go.name };
            m.color = Colour(d, "color", Color.white);
            // These names go to the shader as they stand. The values must be numbers, since
            // GetSingle throws on any other kind instead of falling back.
            if (d.TryGetProperty("floats", out var floats) && floats.ValueKind == JsonValueKind.Object)
                foreach (var p in floats.EnumerateObject()) m.SetFloat(p.Name, p.Value.GetSingle());
            // The colours object itself is passed to the helper, so "accent" works here too; text
            // that is no colour turns white.
            if (d.TryGetProperty("colors", out var colors) && colors.ValueKind == JsonValueKind.Object)
                foreach (var p in colors.EnumerateObject()) m.SetColor(p.Name, Colour(colors, p.Name, Color.white));
            r.sharedMaterial = m;
        });
        BundleComponents.Register("Rigidbody3D", static (go, d, _) =>
        {
            var b = go.AddComponent<Rigidbody3D>();
            b.mass = Float(d, "mass", b.mass);
            b.drag = Float(d, "drag", b.drag);
            b.angularDrag = Float(d, "angularDrag", b.angularDrag);
        });
        BundleComponents.Register("SphereCollider3D", static (go, d, _) =>
        {
            var s = go.AddComponent<SphereCollider3D>();
            s.radius = Float(d, "radius", s.radius);
            s.friction = Float(d, "friction", s.friction);
            s.isTrigger = Bool(d, "isTrigger");
        });
        BundleComponents.Register("BoxCollider3D", static (go, d, _) =>
        {
            var b = go.AddComponent<BoxCollider3D>();
            b.size = Vector(d, "size", b.size);
            b.center = Vector(d, "center", b.center);
            b.friction = Float(d, "friction", b.friction);
            b.isTrigger = Bool(d, "isTrigger");
        });
        BundleComponents.Register("BallBehaviour", static (go, _, _) => go.AddComponent<BallBehaviour>());
        BundleComponents.Register("CollisionSound", static (go, d, ctx) =>
        {
            var s = go.AddComponent<CollisionSound>();
            s.magnitude = Float(d, "magnitude", s.magnitude);
            if (d.TryGetProperty("collisionClip", out var c) && c.GetString() is { } hit) s.collisionClip = ctx.LoadAudioClip(hit);
            if (d.TryGetProperty("frictionClip", out var f) && f.GetString() is { } roll) s.frictionClip = ctx.LoadAudioClip(roll);
        });
        BundleComponents.Register("BallSoundManager", static (go, d, ctx) =>
        {
            var s = go.AddComponent<BallSoundManager>();
            // Rolling and impact have separate sources on the same object, so the looping roll can
            // go on while an impact plays, each with its own clip.
            s.rollingBallSound = go.AddComponent<AudioSource>();
            s.rollingBallSound.loop = true;
            s.rollingBallSound.playOnAwake = false;
            s.rollingBallSound.volume = Float(d, "rollingVolume", 1);
            if (d.TryGetProperty("rollingClip", out var r) && r.GetString() is { } rolling) s.rollingBallSound.clip = ctx.LoadAudioClip(rolling);
            s.impactBallSound = go.AddComponent<AudioSource>();
            s.impactBallSound.playOnAwake = false;
            if (d.TryGetProperty("impactClip", out var i) && i.GetString() is { } impact) s.impactBallSound.clip = ctx.LoadAudioClip(impact);
        });
        BundleComponents.Register("FinishLine", static (go, _, _) => go.AddComponent<FinishLine>());
        BundleComponents.Register("StarBehaviour", static (go, d, ctx) =>
        {
            var s = go.AddComponent<StarBehaviour>();
            if (Sound(go, d, ctx) is { } source) s.starPickUp = source;
        });
        BundleComponents.Register("LabirinthMaze", static (go, d, ctx) =>
        {
            var m = go.AddComponent<LabirinthMaze>();
            m.difficulty = (int)Float(d, "difficulty", 1);
            // A missing plan becomes an empty array, on which Build throws. A null row becomes an
            // empty string, which keeps the row count and so the position of the rows after it.
            m.plan = d.TryGetProperty("plan", out var plan) && plan.ValueKind == JsonValueKind.Array
                ? plan.EnumerateArray().Select(r => r.GetString() ?? "").ToArray()
                : Array.Empty<string>();
            // Sizes are set before Build, which reads them once to place floor, walls and start
            // point; changing them later would not move what is built. Ten columns with a cell of
            // 1.5 give a floor 15 wide.
            m.cell = Float(d, "cell", m.cell);
            m.wallHeight = Float(d, "wallHeight", m.wallHeight);
            m.ballRadius = Float(d, "ballRadius", m.ballRadius);
            var sound = d.TryGetProperty("starSound", out var p) && p.GetString() is { } path ? ctx.LoadAudioClip(path) : null;
            // Without a wallColor null is passed and Build picks its own default; an unreadable
            // colour ends at that same default.
            m.Build(sound, d.TryGetProperty("wallColor", out _) ? Colour(d, "wallColor", LabirinthMaze.WallColor) : null);
        });
        BundleComponents.Register("LabirinthGameManager", static (go, d, _) =>
        {
            var mgr = go.AddComponent<LabirinthGameManager>();
            mgr.difficulty = (int)Float(d, "difficulty", 1);
            // Inactive mazes are included, as the game shows one at a time. Difficulty 1 goes to
            // easy, 2 to medium and any other number, such as 0 or 5, to hard.
            foreach (var maze in go.GetComponentsInChildren<LabirinthMaze>(true))
                (maze.difficulty switch { 1 => mgr.easyMazes, 2 => mgr.mediumMazes, _ => mgr.hardMazes }).Add(maze.gameObject);
            string ball = Text(d, "ballPlayer", "Player");
            // A missing template stops loading here, because later the manager would simply place
            // no ball.
            mgr.ballPlayer = go.transform.Find(ball)?.gameObject ?? throw new InvalidOperationException("no ball template " + ball);
            var tutorial = go.AddComponent<LabirinthTutorial>();
            tutorial.wait = Bool(d, "wait");
            // The manager's difficulty is already set, as the screens mark the chosen level while
            // being built. Without texts the default element is no object, so labels show their
            // keys.
            LabirinthHud.Build(go, mgr, tutorial, d.TryGetProperty("texts", out var texts) ? texts : default);
        });
    }

    /// <summary>
    /// Adds the audio source once a clip has loaded, so an object without a sound gets none and the
    /// caller receives null.
    /// </summary>
    private static AudioSource? Sound(GameObject go, JsonElement d, BundleContext ctx)
    {
        if (!d.TryGetProperty("sound", out var p) || p.GetString() is not { } path) return null;
        var clip = ctx.LoadAudioClip(path);
        if (clip == null) return null;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        return source;
    }

    private static float Float(JsonElement d, string name, float fallback) =>
        d.ValueKind == JsonValueKind.Object && d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>
    /// True comes from the JSON literal alone: the string "true" or the number 1 reads as false.
    /// </summary>
    private static bool Bool(JsonElement d, string name) =>
        d.ValueKind == JsonValueKind.Object && d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    private static string Text(JsonElement d, string name, string fallback) =>
        d.ValueKind == JsonValueKind.Object && d.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    private static Vector3 Vector(JsonElement d, string name, Vector3 fallback)
    {
        // Needs exactly three entries: [1, 2] gives the fallback, while three entries with a
        // non-number among them throw.
        if (d.ValueKind != JsonValueKind.Object || !d.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) return fallback;
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }

    /// <summary>A colour as "#RRGGBB", or "accent" for the edition's main colour.</summary>
    private static Color Colour(JsonElement d, string name, Color fallback)
    {
        // "accent" is compared exactly, case included; any other text goes to the HTML colour
        // parser.
        var s = Text(d, name, "");
        if (s == "accent") return Theme.mainColor;
        return Color.TryParseHtml(s, out var c) ? c : fallback;
    }
}
