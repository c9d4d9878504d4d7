/*
 * Builds the Flowers game in code under the game object named GameName and wires it to one
 * FlowersGameManager. AddTo places the scenery, vase, tools and sounds, hands their references to
 * the manager, then makes the hidden overlay with its level card. A press on the card calls
 * SelectDifficulty, whose init shows the tool holder and arms the vase's mouth; from then on the
 * manager turns the holder by the angle. The manager relies on some names, positions and child
 * order set here.
 */
using System.Numerics;
using Platform.Physics2D;
using Platform.Ui;
using static MiravonHome.Games.SceneKit;

namespace MiravonHome.Games.Flowers;

/// <summary>
/// The Flowers game's content under its game object in the games scene: the table with the vase (its mouth and its
/// reset trigger, dig marks, clump and flowers), the tool holder swinging about its pivot with the shovel, the seed
/// and the watering can, the shelf of grown flowers; and its overlay on the scene's canvas: the level card that
/// starts play.
/// </summary>
public static class FlowersScene
{
    public const string GameName = "Flowers";
    /// <summary>The tool holder's pivot: at 0° its tools hang over the vase's mouth.</summary>
    public static readonly Vector2 Pivot = new(-0.5f, -3.9f);
    /// <summary>
    /// Shares its x with Pivot, and both the tools and the mouth sit 2 to the right of it, so at 0°
    /// the tool's end is over the mouth at x 1.5. Move the two together.
    /// </summary>
    public static readonly Vector2 VaseAt = new(-0.5f, -1);
    public const float TableY = -3;

    private static readonly Color Ink = Contrast.Ink;

    /// <summary>
    /// Without the game object nothing is built, the overlay included.
    /// </summary>
    public static void AddTo(GameObject canvas)
    {
        var game = GameObject.Find(GameName);
        if (game == null) return;
        FitPlay(View(game, "FlowersView", new Vector2(0, 0.3f), 6, FlowersArt.Wall), new Vector2(0.5f, 0.3f), 6, 8.5f);

        Art(WorldObject(game, "Window", new Vector2(-5.5f, 1.6f)), FlowersArt.Window, 700, 560, new Vector2(0.5f, 0.5f), -50);
        Art(WorldObject(game, "Table", new Vector2(0, TableY)), FlowersArt.Table, 2400, 320, new Vector2(0.5f, 1), -10);
        var shelf = WorldObject(game, "Shelf", new Vector2(6, 2.4f));
        Art(shelf, FlowersArt.Shelf, 900, 60, new Vector2(0.5f, 1), -5);
        // Six places, the same number the manager sets as repetitionsIdealDefault.
        var grown = new GameObject?[6];
        for (int i = 0; i < grown.Length; i++)
        {
            // Spaced 1.5 apart and centred on the shelf: x runs from −3.75 to 3.75.
            var f = WorldObject(shelf, "Grown" + i, new Vector2(-3.75f + i * 1.5f, 0));
            // Integer division pairs the kinds: i = 0 and 1 give tulips, 2 and 3 daisies, 4 and 5
            // bushes. Width and height must match the viewBox of the flower drawn.
            Art(f, FlowersArt.Flower(i / 2 + 1), i / 2 == 0 ? 120 : i / 2 == 1 ? 180 : 280, i / 2 == 0 ? 340 : i / 2 == 1 ? 300 : 260, new Vector2(0.5f, 0), -4, 1, 260);
            f.SetActive(false);
            grown[i] = f;
        }

        // The vase: its mouth is a trigger, the reset trigger lies where the tool swings back out to.
        var vase = WorldObject(game, "Vase", VaseAt);
        // The base stands on the table: −1 − 2 = −3, which is TableY. Order 10 puts the vase front
        // before the tools (8), flowers (5) and seed (4), so they seem to go inside it.
        Art(WorldObject(vase, "VaseFront", new Vector2(2, -2)), FlowersArt.VaseFront, 240, 260, new Vector2(0.5f, 0), 10);
        var mouth = vase.AddComponent<BoxCollider2D>();
        // Spans y −1.1 to −0.3 in the game's space. At 0° the tool's end spans −0.55 to −0.05, so
        // the two overlap.
        mouth.size = new Vector2(1.6f, 0.8f);
        mouth.offset = new Vector2(2, 0.3f);
        mouth.isTrigger = true;
        // Lies up and to the left, on the arc of the tool's end: at 50° that end is near (−1.97,
        // −0.05), inside this box.
        var reset = WorldObject(vase, Vase.ResetName, new Vector2(-1.7f, 1));
        var resetBox = reset.AddComponent<BoxCollider2D>();
        resetBox.size = new Vector2(1.6f, 1.6f);
        resetBox.isTrigger = true;
        // Starts in the state init sets when play begins: mouth on, way out off.
        resetBox.enabled = false;
        var v = vase.AddComponent<Vase>();
        v.trigger = mouth;
        v.resetTrigger = resetBox;
        reset.AddComponent<VaseReset>().vase = v;
        // Three marks suffice because a stage takes at most three swings, and the manager passes
        // currStep − 1, so 0 to 2, to setDig.
        var digs = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            digs[i] = WorldObject(vase, "Dig" + i, new Vector2(1.45f + 0.55f * i, 0.5f));
            Art(digs[i]!, FlowersArt.Dig, 60, 30, new Vector2(0.5f, 0), 11);
        }
        v.digs = digs;
        // The pivots lie 1.7, 1.4 and 0.5 units above the foot of the stalk at 100 pixels to the
        // unit; for the daisy, 1.4 / 3 of a height of 3.
        var flowers = new GameObject?[3];
        (int w, int h, float pivot)[] sizes = { (120, 340, 0.5f), (180, 300, 1.4f / 3), (280, 260, 0.5f / 2.6f) };
        for (int i = 0; i < 3; i++)
        {
            flowers[i] = WorldObject(vase, "Flower" + (i + 1), new Vector2(2, -2));
            Art(flowers[i]!, FlowersArt.Flower(i + 1), sizes[i].w, sizes[i].h, new Vector2(0.5f, sizes[i].pivot), 5);
        }
        v.resFlowers = flowers;
        var clump = WorldObject(vase, "SeedClump", new Vector2(2, 0.5f));
        Art(clump, FlowersArt.Clump, 120, 70, new Vector2(0.5f, 0), 11);
        clump.SetActive(false);

        var puff = WorldObject(game, "SoilPuff", new Vector2(1.5f, -0.4f));
        var soil = puff.AddComponent<ParticleSystem>();
        soil.playOnAwake = false;
        soil.burstCount = 24;
        soil.startSpeedMin = 1;
        soil.startSpeedMax = 3;
        soil.startLifetime = 0.6f;
        soil.startSize = 0.16f;
        soil.spreadAngle = 120;
        soil.startColor = Color.FromBytes(122, 86, 56);
        // The same brown as the start colour (122 / 255 is about 0.48) with alpha 0, so the soil
        // fades out without changing hue.
        soil.endColor = new Color(0.48f, 0.34f, 0.22f, 0);
        soil.sortingOrder = 12;

        // The tool holder: a kinematic body turned by the angle; its trigger is the tools' working end.
        var holder = WorldObject(game, "MovingObj", Pivot);
        var body = holder.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0;
        // The manager finds this child by its name to switch the collider off while a flower
        // grows.
        var end = WorldObject(holder, FlowersGameManager.ToolColliderName, new Vector2(2, 3.6f));
        var endBox = end.AddComponent<BoxCollider2D>();
        endBox.size = new Vector2(0.5f, 0.5f);
        endBox.isTrigger = true;
        // The blade's tip is the pivot and sits at 3.6 − 0.25 = 3.35, the lower edge of the end's
        // collider.
        var shovel = WorldObject(holder, "Shovel", new Vector2(2, 3.35f));
        Art(shovel, FlowersArt.Shovel, 70, 240, new Vector2(0.5f, 0), 8);
        // The same place as FlowersGameManager.SeedAt, to which the manager returns the seed. Its
        // own body has no gravity, so the seed stays with the tool until DropSeed sets some.
        var seed = WorldObject(holder, "Seed", new Vector2(2, 4.5f));
        Art(seed, FlowersArt.Seed, 50, 64, new Vector2(0.5f, 0.5f), 4);
        var seedBody = seed.AddComponent<Rigidbody2D>();
        seedBody.gravityScale = 0;
        seedBody.freezeRotation = true;
        seed.SetActive(false);
        var can = WorldObject(holder, "WateringCan", new Vector2(2, 4.0f));
        // Must stay the can's first child: the manager's Water takes GetChild(0) as the effect.
        var water = WorldObject(can, "Water", Vector2.Zero);
        water.transform.localEulerZ = 180;
        var drops = water.AddComponent<ParticleSystem>();
        drops.loop = true;
        drops.playOnAwake = false;
        drops.burstCount = 0;
        // With a life of 0.5 s, about 35 drops are in the air at once.
        drops.rateOverTime = 70;
        drops.startLifetime = 0.5f;
        drops.startSpeedMin = 1.5f;
        drops.startSpeedMax = 2.5f;
        drops.spreadAngle = 30;
        drops.startSize = 0.1f;
        drops.startColor = Color.FromBytes(96, 170, 230);
        drops.endColor = new Color(0.5f, 0.75f, 0.95f, 0.2f);
        drops.sortingOrder = 9;
        // Has to start inactive: Water plays the drops and their sound only when it finds the
        // effect off.
        water.SetActive(false);
        // The pivot is the spout's end, (170, 120) in the picture; SVG counts y downwards, hence
        // 130 − 120 = 10 from the bottom.
        Art(can, FlowersArt.Can, 180, 130, new Vector2(170f / 180, 10f / 130), 8);
        can.SetActive(false);
        // Hidden until init shows it. The shovel inside stays active, as digging is the first
        // stage.
        holder.SetActive(false);

        var sounds = WorldObject(game, "Sounds", Vector2.Zero);
        var manager = WorldObject(game, "FlowersManager", Vector2.Zero).AddComponent<FlowersGameManager>();
        manager.movingObj = holder;
        manager.shovel = shovel;
        manager.seed = seed;
        manager.wateringCan = can;
        manager.vase = vase;
        manager.seedClump = clump;
        manager.soilPuff = soil;
        manager.digAudio = Sound(sounds, FlowersArt.DigClip(), false);
        // Water starts this sound once and stops it when the can tilts away, so it must keep going
        // by itself; the dig sound is played once per swing.
        manager.waterAudio = Sound(sounds, FlowersArt.WaterClip(), true);
        game.AddComponent<FlowersShelf>().Bind(manager, grown);

        var overlay = UiFactory.Fill(canvas, "FlowersUI");
        // Switched off before the card is added, so FlowersLevelCard has its card by the time the
        // overlay first comes up.
        overlay.SetActive(false);
        game.AddComponent<GameOverlay>().overlay = overlay;
        LevelCard(overlay, manager);
    }

    /// <summary>The level card, shown from the first frame: a level pressed starts play and puts the card away.</summary>
    private static void LevelCard(GameObject overlay, FlowersGameManager manager)
    {
        var card = UiFactory.Anchored(overlay, "FlowersLevels", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-480, -250), new Vector2(480, 250));
        var bg = card.AddComponent<Image>();
        bg.color = new Color(1, 1, 1, 0.96f);
        bg.cornerRadius = 24;
        UiFactory.Label(card, "FlowersTitle", I18nMgr.instance._("FLOWERS_TITLE"), 40, MainSceneArt.ForWhiteText(Theme.mainColor), TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -104), new Vector2(-48, -24));
        // The lower edge at 160 keeps the text clear of the buttons, which reach up to 136.
        var text = UiFactory.Label(card, "FlowersHowTo", I18nMgr.instance._("FLOWERS_HOW_TO"), 32, Ink, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(48, 160), new Vector2(-48, -112));
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        string[] keys = { "GAME_LEVEL_EASY", "GAME_LEVEL_MEDIUM", "GAME_LEVEL_HARD" };
        // The card is 960 wide; less two margins of 48 and two gaps of 24, each button gets 272.
        // They start at 48, 344 and 640, and the last ends at 912, 48 from the edge.
        float w = (960 - 96 - 2 * 24) / 3f;
        for (int i = 0; i < 3; i++)
        {
            float x = 48 + i * (w + 24);
            var pill = UiFactory.Anchored(card, "FlowersDifficulty" + (i + 1), Vector2.Zero, Vector2.Zero, new Vector2(x, 40), new Vector2(x + w, 136));
            var pbg = pill.AddComponent<Image>();
            pbg.cornerRadius = 48;
            // The middle level is only highlighted, not chosen: play waits for a press.
            pbg.color = i == 1 ? Theme.mainColor : Color.FromBytes(226, 231, 238);
            var b = pill.AddComponent<Button>();
            b.targetGraphic = pbg;
            UiFactory.Label(pill, "FlowersDifficultyLabel" + (i + 1), I18nMgr.instance._(keys[i]), 32, i == 1 ? Contrast.TextOn(Theme.mainColor, 32) : Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(8, 0), new Vector2(-8, 0));
            // A copy for each button: the lambda would otherwise share i, which is 3 after the
            // loop, and each button would pass the same level.
            int level = i + 1;
            b.onClick.AddListener(() =>
            {
                manager.SelectDifficulty(level);
                card.SetActive(false);
            });
        }
        // Sits on the overlay, not on the card: the card is switched off by a press and could not
        // bring itself back.
        overlay.AddComponent<FlowersLevelCard>().card = card;
    }
}
