using MiravonHome.ExerciseScreens;
using System.Globalization;
using Fixtures;
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Contact;
using MiravonHome.Home;
using Platform.Scenes;
using MiravonHome.Tests.Frame;
using Platform.Android;

namespace MiravonHome.Tests.Engine;

/// <summary>
/// A patient's exercise scene (see <see cref="PatientRig"/> for what every patient rig sets up): the programme written
/// by the plan download from a server answer, the catalogue rows as the content updater writes them, and the scene
/// "main" with the objects the session runner looks up by name.
/// </summary>
internal sealed class SessionRig : PatientRig
{
    public SessionRig(string email = "pat@example.com", string id = "57") : base(email, id, xp: 0)
    {
        FavPlan.selected_plan = 0;
        Db.Insert("patients", new Dictionary<string, string> { ["id"] = id, ["email"] = email, ["simplified"] = "0" }, false);
    }

    /// <summary>Writes the programme as the plan download does from a server answer.</summary>
    public void Programme(string json)
    {
        var sync = new GameObject("Sync").AddComponent<UpdatePlans>();
        sync.OnResponse(new Response(200, json, new Dictionary<string, string>()));
    }

    /// <summary>One programme of the patient, valid from <paramref name="from"/> to <paramref name="to"/> days from today, with its sessions.</summary>
    public static string ProgrammeJson(int from, int to, int done, string last, params string[] sessions) =>
        "{\"patient_xp\":120,\"date_from\":\"" + Day(from) + "\",\"date_to\":\"" + Day(to) + "\",\"session_done\":" + done +
        ",\"last_session_date\":\"" + last + "\",\"sessions\":[" + string.Join(",", sessions) + "]}";

    public static string SessionJson(int number, string exercises, string type = "home", bool trunk = false, string before = "Hello",
        string after = "Bye", string sequenceExercises = "E1,E2", string? code = null) =>
        "{\"sequence_type\":\"" + type + "\",\"session_number\":" + number + ",\"trunk_only\":" + (trunk ? "true" : "false") +
        ",\"duration\":30,\"code\":\"" + (code ?? "S" + number) + "\",\"message_before\":\"" + before + "\",\"message_after\":\"" + after +
        "\",\"sequence_exercises\":\"" + sequenceExercises + "\",\"personal_sequences_exercises\":[" + exercises + "]}";

    public static string ExerciseJson(string code, int order, string side = "right", int sets = 2, int group = 1, int showSide = 1, string difficulty = "easy") =>
        "{\"code\":\"" + code + "\",\"difficulty\":{\"id\":1,\"code\":\"" + difficulty + "\"},\"order\":" + order + ",\"side\":\"" + side +
        "\",\"group_id\":" + group + ",\"show_side\":" + showSide + ",\"sets\":" + sets + "}";

    /// <summary>A catalogue row as the content updater stores it.</summary>
    public void Catalogue(string code, string typology = "TYPE_REP", string plane = "ANGLE_SAGITTAL", int id = 0)
    {
        var row = CatalogueRows.Catalogue((id == 0 ? Math.Abs(code.GetHashCode() % 10000) : id).ToString(CultureInfo.InvariantCulture), code, typology, 5, 90, plane);
        Db.Insert("used_exercises", row, false);
    }

    public void Jump(string code) => Db.Insert("jump_exercises", new Dictionary<string, string>
    {
        ["code"] = code, ["input_type"] = "ACCELEROMETER", ["input_component"] = "z", ["threshold_max"] = "12.5", ["threshold_perc"] = "40", ["local_count"] = "3",
    }, false);

    /// <summary>The sequence id the plan download gives the patient's programme valid from/to these days.</summary>
    public static string SequenceId(int from, int to, string id = "57") => id + Day(from) + Day(to);

    public const string Scene = "main";

    public class SessionMenu : Menu { }

    /// <summary>Adds the menu "MainMenu" with a first page and the message page to the scene the next start builds.</summary>
    public bool WithMenu;

    /// <summary>Loads the exercise scene: the named objects of the session, then the manager container, which builds the session.</summary>
    public ActivityMgr Start()
    {
        if (!Rt.Scenes.IsRegistered(Scene))
            Rt.Scenes.Register(Scene, _ =>
            {
                if (WithMenu)
                {
                    var canvas = new GameObject("Canvas");
                    canvas.AddComponent<Platform.Ui.RectTransform>();
                    var menu = new GameObject("MainMenu");
                    menu.AddComponent<Platform.Ui.RectTransform>();
                    menu.transform.SetParent(canvas.transform, false);
                    ScreenTestScene.AddPage(menu, "firstPage", typeof(MiravonHome.Tests.Frame.RecordingPage));
                    ScreenTestScene.AddPage(menu, "messagePage", typeof(OtherRecordingPage));
                    menu.AddComponent<SessionMenu>();
                }
                new GameObject("MessagePage").AddComponent<MessagePage>();
                new GameObject("JumpPage").AddComponent<JumpPage>();
                new GameObject(O2RingPage.ObjectName).AddComponent<O2RingPage>();
                new GameObject("PreWorkoutPanel").SetActive(false);
                new GameObject("FirstRequestPanel").SetActive(false);
                new GameObject("CardioModule");
                new GameObject("Sanvorix");
                new GameObject("Zuvo");
                new GameObject(SaveSession.ObjectName).AddComponent<SaveSession>();
                new GameObject("Base").AddComponent<Base>();
            });
        Rt.Scenes.LoadSceneNow(Scene);
        Rt.Step();
        return Base.instance!.activityMgr;
    }

    public ActivityMgr Runner => Base.instance!.activityMgr;
    public SaveSession Save => Helper.Find(SaveSession.ObjectName)!.GetComponent<SaveSession>()!;
    public GameObject Object(string name) => Helper.Find(name)!;

    public List<Dictionary<string, string>> Rows(string table, params string[] columns) => Db.Get(table, columns);

    public List<Dictionary<string, string>> Queue() =>
        Db.Get("requests", new[] { "sorting", "resource", "json", "email", "sender_id", "session_id" }, null, "sorting", true)
            .Select(r => { r["json"] = BufferedRequestsMgr.ForSending(r["json"]); return r; }).ToList();
}
