/*
 * Builds the Monsters game under one root object from the bundle's JSON. AttachTo registers the
 * builder by name and then adds the downloader; Build creates the manager first, because every
 * later part is stored on it or reads from it. Build calls Hud for the how-to-play card and
 * countdown, and Hud returns the tutorial so that Build can give it the reach marks. At play time
 * the parts meet through the references set here: the manager, the wall container and the
 * spotlight.
 */
using System.Numerics;
using System.Text.Json;
using MiravonHome.Games.Labirinth;
using Platform.Bundles;
using Platform.Physics3D;
using Platform.Ui;
using static MiravonHome.Games.BundleKit;

namespace MiravonHome.Games.Monsters;

/// <summary>
/// The component kind the Monsters' bundle configures: the manager, which the kind builds with everything around it
/// from the bundle's data — the view, the dark wall, the shelf and monster templates (pictures and calls from the
/// bundle), the spotlight, the ghost — and the game's own screens: the how-to-play card and the countdown.
/// </summary>
public static class MonstersKinds
{

    public static void AttachTo(GameObject game)
    {
        // Registered before the downloader is added, so the kind is known by the time a bundle can
        // ask for it.
        Register();
        game.AddComponent<Downloader>();
    }

    public static void Register() => BundleComponents.Register("MonstersGameManager", static (go, d, ctx) => Build(go, d, ctx));

    /// <summary>A picture of the bundle drawn <paramref name="worldWidth"/> units wide.</summary>
    private static void Build(GameObject root, JsonElement d, BundleContext ctx)
    {
        var mgr = root.AddComponent<MonstersGameManager>();
        mgr.scoreValue = (int)Number(d, "scoreValue", 50);
        mgr.numColumns = (int)Number(d, "numColumns", 5);
        mgr.numRows = (int)Number(d, "numRows", 5);
        mgr.hintTime = Number(d, "hintTime", 1);
        mgr.maxTry = (int)Number(d, "maxTry", 10);
        mgr.difficulty = (int)Number(d, "difficulty", 2);
        // Width, height, then the container's x and y. Any other shape or length falls back to 23
        // by 12.6 at (0, -1.9), but a non-numeric element in a four-item array makes GetSingle
        // throw.
        var box = d.TryGetProperty("container", out var c) && c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4
            ? new Vector4(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle(), c[3].GetSingle()) : new Vector4(23, 12.6f, 0, -1.9f);
        mgr.containerSize = new Vector2(box.X, box.Y);

        var viewObject = Child(root, "MonstersView", new Vector3(0, -1, 0));
        var view = viewObject.AddComponent<SpriteView>();
        view.backgroundColor = Color.FromBytes(35, 40, 58);
        var fit = viewObject.AddComponent<GameViewFit>();
        fit.view = view;
        fit.playCentre = new Vector2(0, -1);
        fit.playHalfHeight = 9.3f;
        fit.playHalfWidth = 12.6f;
        fit.tutorialRegion = new Vector4(-12.4f, 12.4f, -8.9f, 6.9f);
        // A child of the root, not of the container, so LightWall, which walks the container's
        // children, leaves its colour alone.
        Draw(Child(root, "Wall", new Vector3(0, -1, 1)), Picture(ctx, Text(d, "wall"), 1600, 900, 48), new Vector2(48, 27), -100);

        mgr.container = Child(root, "Container", new Vector3(box.Z, box.W, 0));
        var shelves = Texts(d, "shelves");
        // A list shorter than three yields null for the missing paths instead of an index error.
        mgr.mensolaSx = Picture(ctx, shelves.ElementAtOrDefault(0), 700, 100, 7);
        mgr.mensolaFront = Picture(ctx, shelves.ElementAtOrDefault(1), 700, 100, 7);
        mgr.mensolaDx = Picture(ctx, shelves.ElementAtOrDefault(2), 700, 100, 7);

        var templates = Child(root, "Templates", Vector3.Zero);
        // Switched off before any child is added, so the templates below stay inactive in the
        // scene.
        templates.SetActive(false);
        var looks = Texts(d, "monsters").Select(p => Picture(ctx, p, 240, 240, 2.4f)).ToArray();
        var sounds = Texts(d, "sounds");
        var monsters = new GameObject?[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var m = Child(templates, "Monster" + i, Vector3.Zero);
            Draw(m, looks[i], new Vector2(2.4f, 2.4f), 2);
            var hit = m.AddComponent<BoxCollider3D>();
            hit.size = new Vector3(2.4f, 2.4f, 0.2f);
            hit.isTrigger = true;
            var audio = m.AddComponent<AudioSource>();
            audio.playOnAwake = false;
            // Sounds pair with pictures by index: with six pictures and four sounds, monsters 4
            // and 5 get no clip.
            if (i < sounds.Length) audio.clip = ctx.LoadAudioClip(sounds[i]);
            // Each monster receives the whole set of pictures, not only its own.
            m.AddComponent<Monster>().sprites = looks;
            monsters[i] = m;
        }
        var shelf = Child(templates, "Mensola", Vector3.Zero);
        Draw(shelf, mgr.mensolaFront, new Vector2(7, 1), 1);
        shelf.AddComponent<Mensola>().monsterPrefabs = monsters;
        mgr.mensolaPrefab = shelf;

        var light = Child(root, "PointLight", new Vector3(0, 0, -5));
        var spot = light.AddComponent<MonstersSpot>();
        // Only a starting size: MonstersSpot resizes the pool every LateUpdate. At the default
        // angle of 32 and height 7 the radius is 7 × tan 16°, about 2, which gives the same 4
        // units.
        spot.pool = Draw(light, Picture(ctx, Text(d, "light"), 256, 256, 4), new Vector2(4, 4), 20);
        spot.wall = mgr.container.transform;
        mgr.pointLight = spot;
        mgr.container.AddComponent<MonstersLighting>().spot = spot;

        var ghost = Child(root, "Ghost", new Vector3(6, 6, -1));
        ghost.tag = MonstersGameManager.GhostTag;
        Draw(ghost, Picture(ctx, Text(d, "ghost"), 200, 220, 10), new Vector2(10, 11), 15);
        // Scales picture and collider together, so the 10 by 11 ghost measures 2 by 2.2 in the
        // scene.
        ghost.transform.localScale = new Vector3(0.2f, 0.2f, 1);
        var ghostBox = ghost.AddComponent<BoxCollider3D>();
        ghostBox.size = new Vector3(10, 11, 1);
        ghostBox.isTrigger = true;
        var g = ghost.AddComponent<GostMovement>();
        g.speed = Number(d, "ghostSpeed", 1);
        g.playerLight = light;
        ghost.SetActive(false);
        mgr.ghost = ghost;

        // Without texts this is an element of kind Undefined, on which TryGetProperty throws, so
        // readers must check its kind first.
        var texts = d.TryGetProperty("texts", out var t) ? t : default;
        var tutorial = Hud(root, mgr, texts);
        fit.tutorialPanel = tutorial.tutorialPanel;

        // The four places the first step asks the light to reach: right, left, up, down.
        var reach = Texts(d, "reach");
        var mark = Picture(ctx, reach.ElementAtOrDefault(0), 128, 128, 1.2f);
        tutorial.reachedSprite = Picture(ctx, reach.ElementAtOrDefault(1), 128, 128, 1.2f);
        // The order must match the switch in ShowReach, which reads moveRight for index 0 through
        // moveDown for 3; swapping two would tick the wrong mark.
        var places = new[] { new Vector3(6.5f, -1, -0.5f), new Vector3(-6.5f, -1, -0.5f), new Vector3(0, 3.5f, -0.5f), new Vector3(0, -4.5f, -0.5f) };
        tutorial.reachMarks = places.Select((p, i) =>
        {
            var go = Child(root, "MonstersReach" + i, p);
            Draw(go, mark, new Vector2(1.2f, 1.2f), 18);
            go.SetActive(false);
            return (GameObject?)go;
        }).ToArray();
    }

    private static MonstersTutorial Hud(GameObject root, MonstersGameManager mgr, JsonElement texts)
    {
        string T(string key) => LabirinthHud.Pick(texts, key);
        var top = GameCanvas(root, "Monsters");
        // The four keys follow popUpIndex 0 to 3. The single tick serves both finds: the tutorial
        // hides it a second after the first.
        var card = HowToPlay(top, "Monsters", T, new[] { "move", "find", "ghost", "ready" },
            new CardLevels(mgr.SelectDifficulty, level => level, true, 0), ticks: 1, firstTick: null, skipName: "Skip");

        // Placed on the card itself, so hiding the card also stops the tutorial's Update.
        var tutorial = card.HowToPlay.AddComponent<MonstersTutorial>();
        tutorial.popUps = card.PopUps;
        tutorial.checkBoxes = card.Ticks;
        tutorial.gameMgr = mgr;
        tutorial.howToPlay = card.HowToPlay;
        tutorial.tutorialPanel = card.Panel;
        card.Skip.onClick.AddListener(tutorial.Skip);

        mgr.countdownPanel = Countdown(top, "Monsters");
        return tutorial;
    }


}
