namespace MiravonHome.Results;

/// <summary>The short results list: the names of the exercises the patient has a stored score for, best mean first.</summary>
public class FillPatientResultsMain : Component
{
    public const string Template = "ResultMainPanel";

    protected override void Start()
    {
        foreach (var e in ResultEntries.Read())
        {
            var row = Runtime.Current.Templates.Instantiate(Template, transform, false);
            var text = row.transform.Find("Text")?.GetComponent<Translation>();
            if (text == null) continue;
            text.code = e.name;
            text.noasset_tr = e.desc;
            text.Retranslate();
        }
    }
}
