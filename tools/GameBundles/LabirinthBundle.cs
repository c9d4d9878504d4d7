/*
 * Builds the data of a ball-in-a-maze game as a tree of JSON nodes and packs it, with synthesised
 * sounds, into one archive. WriteTo hands Save the method Writer; Writer adds the sounds and then
 * the tree that Template returns. Template makes the parts with Node and Component and hangs them
 * under one root, whose manager component carries the result of Texts. Tree and archive are tied
 * together by strings, since a component names a sound by the path it is stored under. The class
 * keeps no state, so each call of Writer builds everything afresh.
 */
using System.Text.Json.Nodes;
using Platform.Bundles;

using static GameBundles.BundleParts;

namespace GameBundles;

/// <summary>
/// The Labirinth's bundle "labirinthgame.bundle": one template "labirinthgame" — the board's camera and lights,
/// the six mazes (inactive until the game shows one), the ball's template "Player" and the manager with its
/// tutorial texts in every language of the program — and the star's pick-up sound.
/// </summary>
public static class LabirinthBundle
{
    public const string FileName = "labirinthgame.bundle";
    public const string TemplateName = "labirinthgame";
    /// <summary>
    /// This and the four paths below are each used twice: Writer stores a sound under the path, and
    /// Template names the same path in a component. Going through the constant keeps the two in
    /// step.
    /// </summary>
    public const string StarSound = "sounds/star.wav";
    public const string KnockSound = "sounds/knock.wav";
    public const string RollSound = "sounds/roll.wav";
    public const string BallRollingSound = "sounds/ballrolling.wav";
    public const string BallImpactSound = "sounds/ballimpact.wav";

    /// <summary>Writes the bundle into "LocalAssets/GamesBundles/" of a data folder.</summary>
    public static string Write(string dataDir) => WriteTo(DataFolder.Bundles(dataDir));

    /// <summary>Writes the bundle into <paramref name="folder"/>.</summary>
    public static string WriteTo(string folder) => Save(folder, FileName, Writer);

    /// <summary>
    /// Starts from an empty writer and chains the additions. WriteTo passes this method itself, not
    /// its result, so no sound is synthesised and no tree is built until the method is invoked.
    /// </summary>
    public static BundleWriter Writer() => new BundleWriter()
        .AddFile(StarSound, Chime.Notes(0.09, 880, 1318.5))
        .AddFile(KnockSound, Chime.Knock())
        .AddFile(RollSound, Chime.Rumble(1.0))
        .AddFile(BallRollingSound, Chime.Roll(2.0))
        .AddFile(BallImpactSound, Chime.Thud())
        .AddTemplate(TemplateName, "templates/labirinthgame.json", Template());

    /// <summary>
    /// Returns a new tree at each call. A JsonNode can have only one parent, so a tree or component
    /// kept and added to a second object or array would throw InvalidOperationException.
    /// </summary>
    public static JsonObject Template()
    {
        // These calls give a component as the fourth argument and so bind to the short Node
        // overload, which makes the nodes active. The mazes and the ball are appended after them.
        var children = new JsonArray
        {
            Node("Camera", new[] { -3.0, 16.8, -9.9 }, new[] { 60.0, 0, 0 }, Component("Camera3D", new JsonObject { ["fieldOfView"] = 46, ["background"] = "#CFE8F2" })),
            Node("Sun", new[] { 0, 10.0, 0 }, new[] { 55.0, -35, 0 }, Component("Light3D", new JsonObject { ["lightType"] = "Directional", ["color"] = "#FFF4E0", ["intensity"] = 0.7 })),
            Node("Spot", new[] { 0, 13.0, -2 }, new[] { 80.0, 0, 0 }, Component("Light3D", new JsonObject
            {
                ["lightType"] = "Spot", ["color"] = "#FFFFFF", ["intensity"] = 0.55, ["range"] = 40, ["spotAngle"] = 70,
            })),
        };
        // One node per entry, in the order of LabirinthMazes.All, with the plan's entries copied
        // in order into a JSON array. Cell, wall and ball sizes are the same for all mazes, which
        // differ in name, difficulty and plan.
        foreach (var (name, difficulty, plan) in LabirinthMazes.All)
            children.Add(Node(name, null, null, active: false, components: Component("LabirinthMaze", new JsonObject
            {
                ["difficulty"] = difficulty,
                ["plan"] = new JsonArray(plan.Select(r => (JsonNode)JsonValue.Create(r)).ToArray()),
                ["cell"] = 1.0,
                ["wallHeight"] = 0.6,
                ["ballRadius"] = 0.3,
                ["starSound"] = StarSound,
            })));
        // The collider's radius 0.5 times the node's scale 0.6 gives 0.3, the ballRadius written
        // into each maze above. Change the scale, the collider and that number together.
        children.Add(Node("Player", null, null, active: false, scale: new[] { 0.6, 0.6, 0.6 }, components: new[]
        {
            Component("Rigidbody3D", new JsonObject { ["mass"] = 1, ["drag"] = 0.2, ["angularDrag"] = 0.3 }),
            Component("SphereCollider3D", new JsonObject { ["radius"] = 0.5, ["friction"] = 0.6 }),
            Component("MeshRenderer3D", new JsonObject
            {
                ["mesh"] = "sphere", ["shader"] = "Standard", ["color"] = "accent", ["floats"] = new JsonObject { ["_Glossiness"] = 0.7 },
            }),
            Component("BallBehaviour", new JsonObject()),
            Component("CollisionSound", new JsonObject { ["collisionClip"] = KnockSound, ["frictionClip"] = RollSound, ["magnitude"] = 1.5 }),
            // Rolling over the maze's floor (tagged "grass") and landing on it.
            Component("BallSoundManager", new JsonObject { ["rollingClip"] = BallRollingSound, ["impactClip"] = BallImpactSound, ["rollingVolume"] = 0.5 }),
        }));
        // "ballPlayer" holds the name of the ball's node, so the two strings must change together.
        // The null position and rotation become zeros and the scale stays 1, so the root does not
        // shift its children.
        var root = Node("LabirinthContent", null, null, tag: "scene", components: Component("LabirinthGameManager", new JsonObject
        {
            ["difficulty"] = 1,
            ["ballPlayer"] = "Player",
            ["wait"] = false,
            ["texts"] = Texts(),
        }));
        // Replaces the empty "children" array that Node put there.
        root["children"] = children;
        return root;
    }

    /// <summary>
    /// Lang takes its texts by position: English, Italian, German, French, Chinese, Spanish,
    /// Slovene, Greek. A text in the wrong place would appear under another language, so keep this
    /// order in each entry.
    /// </summary>
    private static JsonObject Texts() => new()
    {
        ["title"] = Lang("How to play", "Come si gioca", "So wird gespielt", "Comment jouer", "玩法", "Cómo se juega", "Kako se igra", "Πώς παίζεται"),
        ["tilt"] = Lang("Tilt the maze to the left, to the right, forward and back",
            "Inclina il labirinto a sinistra, a destra, in avanti e indietro",
            "Neige das Labyrinth nach links, nach rechts, nach vorne und nach hinten",
            "Inclinez le labyrinthe à gauche, à droite, en avant et en arrière",
            "向左、向右、向前和向后倾斜迷宫",
            "Inclina el laberinto a la izquierda, a la derecha, hacia delante y hacia atrás",
            "Nagni labirint levo, desno, naprej in nazaj",
            "Γείρε τον λαβύρινθο αριστερά, δεξιά, μπροστά και πίσω"),
        ["roll"] = Lang("Roll the ball to the green finish. Stars give extra points",
            "Porta la pallina al traguardo verde. Le stelle danno punti in più",
            "Rolle die Kugel zum grünen Ziel. Sterne geben Extrapunkte",
            "Faites rouler la bille jusqu'à l'arrivée verte. Les étoiles donnent des points en plus",
            "把小球滚到绿色终点。星星可以加分",
            "Lleva la bola hasta la meta verde. Las estrellas dan puntos extra",
            "Zakotali kroglico do zelenega cilja. Zvezde prinesejo dodatne točke",
            "Κύλησε την μπάλα ως τον πράσινο τερματισμό. Τα αστέρια δίνουν επιπλέον πόντους"),
        ["ready"] = Lang("Well done! The game starts now", "Bravo! Ora inizia il gioco", "Gut gemacht! Jetzt beginnt das Spiel",
            "Bravo ! Le jeu commence", "做得好！游戏现在开始", "¡Muy bien! Ahora empieza el juego", "Odlično! Igra se začne zdaj",
            "Μπράβο! Το παιχνίδι ξεκινά τώρα"),
        ["skip"] = Lang("Skip", "Salta", "Überspringen", "Passer", "跳过", "Saltar", "Preskoči", "Παράλειψη"),
        ["easy"] = Lang("Easy", "Facile", "Leicht", "Facile", "简单", "Fácil", "Lahko", "Εύκολο"),
        ["medium"] = Lang("Medium", "Medio", "Mittel", "Moyen", "中等", "Medio", "Srednje", "Μέτριο"),
        ["hard"] = Lang("Hard", "Difficile", "Schwer", "Difficile", "困难", "Difícil", "Težko", "Δύσκολο"),
    };


    /// <summary>
    /// Writes the type into the object it was given and returns that same object, so callers pass a
    /// fresh one. A "type" entry already in the data would be overwritten.
    /// </summary>
    private static JsonObject Component(string type, JsonObject data)
    {
        data["type"] = type;
        return data;
    }

    /// <summary>
    /// Short form for active, untagged nodes of normal size; it forwards to the full form below.
    /// </summary>
    private static JsonObject Node(string name, double[]? position, double[]? rotation, params JsonObject[] components) =>
        Node(name, position, rotation, true, "Untagged", null, components);

    /// <summary>
    /// Null position or rotation becomes three zeros and null scale three ones, so the JSON has all
    /// three vectors for each node. Callers name the optional arguments they need.
    /// </summary>
    private static JsonObject Node(string name, double[]? position, double[]? rotation, bool active = true, string tag = "Untagged",
        double[]? scale = null, params JsonObject[] components) => new()
    {
        ["name"] = name,
        ["tag"] = tag,
        ["active"] = active,
        ["position"] = Vec(position ?? new double[3]),
        ["rotation"] = Vec(rotation ?? new double[3]),
        ["scale"] = Vec(scale ?? new[] { 1.0, 1, 1 }),
        ["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray()),
        ["children"] = new JsonArray(),
    };

    /// <summary>
    /// Keeps the array's length and order without checking for three numbers; nulls are replaced by
    /// the caller beforehand.
    /// </summary>
    private static JsonArray Vec(double[] v) => new(v.Select(x => (JsonNode)JsonValue.Create(x)).ToArray());
}
