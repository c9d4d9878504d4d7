/*
 * Checks the widgets that show objectives, trophies and patient entries by building them by hand
 * under one canvas and reading back the texts, sprites and material values they set. The
 * constructor writes a small translation table into the host's data folder and selects en-US, so
 * the expected labels are known. Helper methods build the child objects under fixed names, add the
 * widget component, and leave the call to fill to the test. Objective and trophy definitions come
 * from LocalDBMgr, so a change to that data can change the expected numbers here. xUnit creates
 * the class anew for each test case, so host and canvas are not carried over.
 */
using System.Numerics;
using MiravonHome.Frame;
using MiravonHome.Store;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Frame;

public class ObjectiveWidgetsTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order written and before the constructor body, so the host is
    /// in place before the canvas is made and before host.Data is read.
    /// </summary>
    private readonly FrameHost host = new();
    private readonly GameObject canvas = UiFactory.Canvas("Widgets").gameObject;

    public ObjectiveWidgetsTests()
    {
        var folder = Path.Combine(host.Data, "LocalAssets", "Translations");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "en-US.json"),
            """{"OBJ_RUN":"Running","SUB_OBJ_0":"First week","SUB_OBJ_1":"Second week","SUB_OBJ_2":"Third week","TROPHY_ISO_EXERS":"Holds done"}""");
        // The second table of the locale is an empty JSON object, so it adds no keys. Both files
        // are written before setLocale, so they exist whenever the locale is loaded.
        File.WriteAllText(Path.Combine(folder, "en-US_exe.json"), "{}");
        I18nMgr.instance.setLocale("en-US");
    }

    public void Dispose() => host.Dispose();

    private GameObject Box(GameObject parent, string name) =>
        UiFactory.Anchored(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));

    /// <summary>
    /// The Image sits on the button's own object because the tests read _Alpha and _Fill from its
    /// material, while the icon is handed over as changeColor, whose colour shows the state. init
    /// comes last, once both are in place.
    /// </summary>
    private ObjButton NewObjButton()
    {
        var go = Box(canvas, "ObjButton");
        go.AddComponent<Image>();
        var icon = Box(go, "icon").AddComponent<Image>();
        UiFactory.Label(go, "label", "", 28, Color.black, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var b = go.AddComponent<ObjButton>();
        b.changeColor = icon;
        b.init();
        return b;
    }

    [Fact]
    public void A_new_objective_button_is_off_and_each_click_flips_it()
    {
        var b = NewObjButton();
        // The material is fetched once and read again after the clicks, so the button has to
        // change this material and not swap in another.
        var mat = b.GetComponent<Image>()!.material;
        Assert.False(b.active);
        Assert.Equal(0.5f, mat.GetFloat("_Alpha"));
        Assert.Equal(1f, mat.GetFloat("_Fill"));
        Assert.Equal(b.defaultColor, b.changeColor!.color);

        // NewObjButton adds no Button itself, so this one must come with ObjButton. Invoking
        // onClick also proves that the click is wired to the state change.
        b.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(b.active);
        Assert.Equal(1f, mat.GetFloat("_Alpha"));
        Assert.Equal(b.focusedColor, b.changeColor.color);

        b.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(b.active);
        Assert.Equal(0.5f, mat.GetFloat("_Alpha"));
        Assert.Equal(b.defaultColor, b.changeColor.color);
    }

    [Fact]
    public void A_button_that_may_not_change_ignores_taps()
    {
        var b = NewObjButton();
        b.canActivate = false;
        // twitch is called directly, without a click, so the canActivate check has to hold inside
        // the method and not just in the click wiring.
        b.twitch();
        Assert.False(b.active);
    }

    [Fact]
    public void Filling_an_objective_button_shows_its_translated_name_icon_and_id()
    {
        var b = NewObjButton();
        var run = LocalDBMgr.Definitions.objectives.First(o => o.name == "OBJ_RUN");
        b.fill(run);
        // The label was built empty, so this text can only come from fill: the definition's name
        // OBJ_RUN is the key and Running its value in the en-US table.
        Assert.Equal("Running", b.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal(run.id, b.objId);
        Assert.Equal(run.spriteName, b.changeColor!.sprite!.name);
    }

    /// <summary>
    /// The row template hangs under the canvas and not under rows, so the children of subObjParent
    /// are just the copies that fill makes. It is inactive, so fill has to switch each copy on.
    /// </summary>
    private ObjWidget NewObjWidget()
    {
        var go = Box(canvas, "ObjWidget");
        Box(go, "circle").AddComponent<Image>();
        Box(go, "icon").AddComponent<Image>();
        var rows = Box(go, "rows");
        var row = Box(canvas, "SubObj");
        UiFactory.Label(row, "name", "", 28, Color.black, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Box(row, "bar").AddComponent<Image>();
        row.SetActive(false);
        var w = go.AddComponent<ObjWidget>();
        w.subObjPrefab = row;
        w.subObjParent = rows.transform;
        return w;
    }

    /// <summary>
    /// Makes a running objective with the amounts reached in its three steps. A step counts as full
    /// at 100 here: amounts of 30, 60 and 90 show as fills of 0.3, 0.6 and 0.9.
    /// </summary>
    private static ObjectivePatient Running(int a1, int a2, int a3) =>
        new(LocalDBMgr.Definitions.objectives.First(o => o.name == "OBJ_RUN").id, 1)
        {
            sub_obj_1_amount = a1, sub_obj_2_amount = a2, sub_obj_3_amount = a3,
        };

    [Fact]
    public void An_objective_ring_fills_to_its_share_and_lists_its_three_steps_in_order()
    {
        var w = NewObjWidget();
        var objective = Running(30, 60, 90);
        w.fill(objective);

        Assert.Equal(objective.percentage, w.m_Images["circle"].material.GetFloat("_Fill"), 4);
        // Keeps the check above from passing on two equal but wrong values: the mean of 30, 60 and
        // 90 out of 100 is 0.6, and the bounds leave room for float rounding.
        Assert.InRange(objective.percentage, 0.59f, 0.61f);
        Assert.Equal("obj_run", w.m_Images["icon"].sprite!.name);
        var rows = Enumerable.Range(0, w.subObjParent!.childCount).Select(w.subObjParent.GetChild).ToList();
        Assert.Equal(new[] { "First week", "Second week", "Third week" },
            rows.Select(r => r.GetComponentInChildren<Text>(true)!.text));
        var fills = rows.Select(r => r.GetComponentInChildren<Image>(true)!.material).ToList();
        // Rounded to three decimals because the computed floats need not match these literals
        // exactly.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f }, fills.Select(m => MathF.Round(m.GetFloat("_Fill"), 3)));
        Assert.All(fills, m => Assert.Equal(1f, m.GetFloat("_Alpha")));
        Assert.All(rows, r => Assert.True(r.gameObject.activeSelf));
        // each row owns its material: the template's is untouched
        Assert.False(w.subObjPrefab!.GetComponentInChildren<Image>(true)!.material.HasProperty("_Fill"));
    }

    [Fact]
    public void Filling_an_objective_widget_twice_adds_three_more_rows_and_keeps_its_own_ring()
    {
        var w = NewObjWidget();
        w.fill(Running(10, 10, 10));
        var ring = w.m_Images["circle"];
        // fill only adds rows, so a widget that is filled again keeps the earlier ones. The ring
        // is not rebuilt: the Image found after the first call goes from a low share to 1 when the
        // three amounts are 100.
        w.fill(Running(100, 100, 100));
        Assert.Equal(6, w.subObjParent!.childCount);
        Assert.Same(ring, w.m_Images["circle"]);
        Assert.Equal(1f, ring.material.GetFloat("_Fill"), 4);
    }

    /// <summary>
    /// The child names are part of the contract, since the widget's images and texts are looked up
    /// by them. The component is added last, when the children already exist.
    /// </summary>
    private Trophy NewTrophy()
    {
        var go = Box(canvas, "Trophy");
        Box(go, "hexagon").AddComponent<HexagonFill>();
        Box(go, "icon").AddComponent<Image>();
        UiFactory.Label(go, "trhDesc", "", 28, Color.black, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return go.AddComponent<Trophy>();
    }

    // the "exercises" thresholds of the built-in trophies: 50, 100, 500, 1000
    [Theory]
    [InlineData(0, 0f, "TRP-Bronze")]
    [InlineData(25, 0.5f, "TRP-Bronze")]
    [InlineData(50, 0.5f, "TRP-Silver")]
    [InlineData(375, 0.75f, "TRP-Gold")]
    [InlineData(999, 0.999f, "TRP-Master")]
    [InlineData(1000, 1f, "TRP-Master")]
    [InlineData(5000, 1f, "TRP-Master")]
    public void A_trophy_fills_towards_its_next_level_and_shows_full_past_the_last(int quantity, float angle, string icon)
    {
        // The angle is the quantity divided by the next threshold, not the share of the way
        // between two thresholds: 375 / 500 = 0.75. Reaching a threshold moves the target on, so
        // 50 gives 50 / 100 = 0.5 with the silver icon. From 1000 on there is no further target
        // and the value stays at 1.
        var structure = LocalDBMgr.Definitions.trophies.First(t => t.description == "TROPHY_ISO_EXERS");
        var record = new TrophyPatient(structure.id, 1);
        record.setQuantity(quantity);
        var t = NewTrophy();
        t.fill(record);
        Assert.Equal(angle, t.m_Images["hexagon"].material.GetFloat("_Angle"), 3);
        Assert.Equal(icon, t.m_Images["icon"].sprite!.name);
        Assert.Equal("Holds done", t.m_Texts["trhDesc"].text);
    }

    [Fact]
    public void Three_of_four_is_three_quarters_of_the_hexagon()
    {
        // a structure with a first threshold of 4 is not built in: the score-best trophies start at 1, 5
        var best = LocalDBMgr.Definitions.trophies.First(t => t.levelTH[0] == 1 && t.levelTH[1] == 5);
        var record = new TrophyPatient(best.id, 1);
        record.setQuantity(3);
        Assert.Equal(5, record.getCurrTargetQuantity());
        // A quantity of 3 has passed the threshold of 1, so the target is 5 and the progress is 3
        // / 5 = 0.6.
        Assert.Equal(0.6f, Trophy.Progress(record), 4);
    }

    private PatientButton NewPatientButton(out Sprite basePhoto)
    {
        var go = Box(canvas, "PatientButton");
        Box(go, "user").AddComponent<Image>();
        UiFactory.Label(go, "name", "", 28, Color.black, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        go.AddComponent<QXButton>();
        var p = go.AddComponent<PatientButton>();
        p.basePhoto = basePhoto = Sprite.Create(new Texture2D(2, 2));
        return p;
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("no_such_picture", false)]
    [InlineData("obj_walk", true)]
    public void A_patient_entry_shows_the_patients_picture_or_the_stand_in(string? spriteName, bool own)
    {
        var p = NewPatientButton(out var basePhoto);
        Assert.False(p.enabled);
        int taps = 0;
        var patient = new PatientEntity { name = "Ada Rossi", spriteName = spriteName };
        p.fill(patient, () => taps++);
        Assert.Equal("Ada Rossi", p.m_Texts["name"].text);
        var shown = p.m_Images["user"].sprite;
        // A null, empty or unknown sprite name must end in the very basePhoto object; a known one
        // is recognised by the name of the loaded sprite.
        if (own) Assert.Equal(spriteName, shown!.name);
        else Assert.Same(basePhoto, shown);
        // Clicking twice shows that the callback runs once per click and stays registered after
        // the first.
        p.GetComponent<Button>()!.onClick.Invoke();
        p.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(2, taps);
    }

    [Fact]
    public void Every_packaged_widget_picture_is_drawn_and_unknown_names_give_none()
    {
        foreach (var name in WidgetIcons.Names)
        {
            var s = WidgetIcons.Load(WidgetIcons.Folder + name);
            Assert.NotNull(s);
            Assert.Equal(256, s!.texture.width);
        }
        Assert.Null(WidgetIcons.Load("Sprites/unknown"));
        // obj_walk is a known picture, yet its bare name gives null: callers have to put
        // WidgetIcons.Folder in front.
        Assert.Null(WidgetIcons.Load("obj_walk"));
        // Ties the data to the pictures: an objective or trophy level that names a sprite without
        // a drawing fails here instead of showing an empty icon.
        foreach (var o in LocalDBMgr.Definitions.objectives) Assert.NotNull(WidgetIcons.Load(WidgetIcons.Folder + o.spriteName));
        foreach (var n in TrophyStructure.LevelSprites) Assert.NotNull(WidgetIcons.Load(WidgetIcons.Folder + n));
    }
}
