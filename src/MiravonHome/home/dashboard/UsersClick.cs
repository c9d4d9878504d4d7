/*
 * Runs the download chain behind the patient list: Start or OnClick requests the saved plans,
 * OnResponseSeq stores them and requests the patients, and OnResponse stores those and calls
 * FillGUI, which rebuilds the rows. An unreadable plans answer or a lost connection cuts the chain
 * short and the stored rows are shown instead. The static flag updated lets OnClick skip a
 * download already made, and after_select carries a new or edited patient's name into the next
 * rebuild. Rows are drawn from the database, not from the response.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The clinician's patient list: at the scene's start, and when the patients section is opened or refreshed, the
/// saved plans and then the patients are downloaded, stored and listed, last stored first. Only a 200 answer that
/// reads as a list replaces stored rows; whatever the outcome the busy overlay, the loading text and a refresh gesture end.
/// </summary>
public class UsersClick : Component
{
    public const string SavedPlansPath = "professionals/get_saved_sequences";
    public const string PatientsPath = "professionals/patients";
    public const string RowTemplate = "UserBtn";

    /// <summary>Plans and patients were downloaded since this was last cleared (refresh, registration, logout).</summary>
    private static readonly Ambient<bool> updatedValue = new();
    public static ref bool updated => ref updatedValue.Value;
    /// <summary>Name and surname of a patient just registered or edited: the next rebuild filters to them.</summary>
    private static readonly Ambient<string[]?> afterSelectValue = new();
    public static ref string[]? after_select => ref afterSelectValue.Value;

    public bool isRefreshing;
    public List<GameObject> buttons = new();
    public DB? database;
    public UserSearch? searchBar;
    public GameObject? BGTable, scrollViewPatients, loadingText, chineseFrame, settingsPanel, noPatientsImage, updatePlansText, profile;
    public RectTransform? content;

    protected override void Start()
    {
        database = DB.Instance;
        // Coming back from the session's plans leaves the list unfilled and requests nothing here.
        if (User.from == "PreSession (back).Plans") return;
        settingsPanel?.SetActive(false);
        FillGUI();
        chineseFrame?.SetActive(false);
        if (!Helper.IsOnline()) return;
        StartRoutine(new Get("").do_call(Helper.ActualUrl(SavedPlansPath), OnResponseSeq, this));
    }

    public void OnClick() => OnClick(false);

    public void OnClick(bool refresh)
    {
        isRefreshing = refresh;
        BGTable?.SetActive(true);
        // Already downloaded, or no connection: the stored rows are listed and the refresh gesture
        // ends without a request.
        if (updated || !Helper.IsOnline())
        {
            FillGUI();
            EndRefresh();
            return;
        }
        loadingText?.SetActive(true);
        profile?.GetComponent<Profile>()?.Clean();
        // Set before the answers arrive, so a second press meanwhile lists stored rows rather than
        // starting another download; OnResponse clears it when the patients can't be read.
        updated = true;
        PlansClick.updated = true;
        chineseFrame?.SetActive(true);
        StartRoutine(new Get("").do_call(Helper.ActualUrl(SavedPlansPath), OnResponseSeq, this));
    }

    public void OnResponseSeq(Response response)
    {
        var plans = DashboardStore.Read<PlanData>(response, "Saved plans", DashboardStore.IsPlan);
        if (plans != null)
        {
            // Counted before StorePlans changes the table: with 4 stored and 6 received during a
            // refresh, the text about updated plans shows.
            if (isRefreshing && (database ?? DB.Instance).Get("plans", new[] { "id" }).Count < plans.Length) updatePlansText?.SetActive(true);
            try { DashboardStore.StorePlans(database ?? DB.Instance, plans); }
            catch (Exception e) { Debug.LogError("Saved plans could not be stored, the stored plans are kept: " + e.Message); }
        }
        if (plans == null || !Helper.IsOnline())
        {
            // Nothing more is asked for: the list shows what is stored, and the screen is usable again.
            FillGUI();
            EndBusy();
            return;
        }
        StartRoutine(new Get("").do_call(Helper.ActualUrl(PatientsPath), OnResponse, this));
    }

    public void OnResponse(Response response)
    {
        EndRefresh();
        var patients = DashboardStore.Read<UserData>(response, "Patients", DashboardStore.IsPatient);
        if (patients != null)
        {
            // An empty list is still a valid answer and shows the no-patients image; a null one,
            // which failed to read, leaves that image as it was.
            noPatientsImage?.SetActive(patients.Length == 0);
            try { DashboardStore.StorePatients(database ?? DB.Instance, patients); }
            catch (Exception e) { Debug.LogError("Patients could not be stored, the stored patients are kept: " + e.Message); }
        }
        else updated = false;
        FillGUI();
        EndBusy();
    }

    private void EndRefresh() => scrollViewPatients?.GetComponent<RefreshUsers>()?.LoadingEnd();

    private void EndBusy()
    {
        EndRefresh();
        loadingText?.SetActive(false);
        chineseFrame?.SetActive(false);
    }

    /// <summary>
    /// Drops the rows and hides the table whatever section code comes in; FillGUI brings both back.
    /// </summary>
    public void ClickedBtn(string code)
    {
        foreach (var b in buttons) Destroy(b);
        buttons.Clear();
        BGTable?.SetActive(false);
    }

    /// <summary>
    /// Compares with the Name text, which FillGUI writes as first name, space, surname; null when
    /// no row matches, the first when several do.
    /// </summary>
    public GameObject? Uid2Button(string uid) =>
        buttons.FirstOrDefault(b => b.transform.Find("Name")?.gameObject.GetComponent<Text>()?.text == uid);

    /// <summary>One row per stored patient, the last stored first.</summary>
    public void FillGUI()
    {
        BGTable?.SetActive(true);
        foreach (var b in buttons) Destroy(b);
        buttons.Clear();
        // Rows go under content or, without it, the search bar's root; with neither, the old rows
        // are gone and nothing is listed.
        var parent = content?.gameObject ?? searchBar?.PatientButtonsRoot;
        if (parent == null) return;
        // Copied to an array because detaching a child changes the collection being walked.
        foreach (var child in parent.transform.Children.ToArray())
        {
            child.gameObject.SetActive(false);
            // Detached at once, so that UserSearch.initData, when it reads this same parent
            // further down, meets the new rows alone.
            child.SetParent(null, false);
            Destroy(child.gameObject);
        }
        var rows = (database ?? DB.Instance).Get("patients", new[] { "id", "email", "user_typology", "surgery_date", "center_id", "birth_date", "weight",
            "height", "bmi", "notes", "side", "gender", "identifier", "use_imperial", "active", "name", "lastname" });
        rows.Reverse();
        var today = SessionClock.Now().Date;
        foreach (var row in rows)
        {
            var go = Runtime.Current.Templates.Instantiate(RowTemplate, parent.transform, false);
            go.SetActive(true);
            string id = row.GetValueOrDefault("id") ?? "";
            string name = (row.GetValueOrDefault("name") ?? "") + " " + (row.GetValueOrDefault("lastname") ?? "");
            go.GetComponent<UserClick>()!.id = id;
            SetText(go, "Id", id);
            SetText(go, "Name", name);
            var age = DashboardStore.Age(row.GetValueOrDefault("birth_date"), today);
            SetText(go, "Age", age?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "");
            buttons.Add(go);
            Debug.Log("added user " + id + " " + name + " " + row.GetValueOrDefault("birth_date"));
        }
        if (searchBar != null)
        {
            // Exactly two entries, name and surname, joined as in the Name text above; the pick is
            // then cleared so it filters one rebuild.
            if (after_select is { Length: 2 } pick)
            {
                searchBar.initData();
                searchBar.SetFilter(pick[0] + " " + pick[1]);
                after_select = null;
            }
            else
            {
                searchBar.initData();
                searchBar.SetFilter("");
            }
        }
    }

    private static void SetText(GameObject row, string child, string text)
    {
        if (row.transform.Find(child)?.gameObject.GetComponent<Text>() is { } t) t.text = text;
    }
}
