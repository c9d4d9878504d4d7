/*
 * createSets replaces the present row with clones of setTemplate, and setCurrSet then colours them
 * through setMatColor. The lists circles and materials grow and empty together, so an index means
 * the same set in both.
 */
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>A row of markers, one per set; the current set and those before it show as done.</summary>
public class SetsCounter : Widget
{
    public Color setDoneCol = Color.white;
    public Color setUndoneCol = Color.gray;
    public GameObject? setTemplate;

    public List<GameObject> circles = new();
    public List<Material> materials = new();

    public override void init()
    {
        base.init();
        circles = new List<GameObject>();
        materials = new List<Material>();
    }

    public void createSets(int totalSet)
    {
        clearSets();
        if (setTemplate == null) return;
        for (int i = 0; i < totalSet; i++)
        {
            var go = Instantiate(setTemplate, transform, false);
            go.SetActive(true);
            go.transform.localScale = System.Numerics.Vector3.One;
            var g = go.GetComponent<Graphic>();
            var mat = g != null ? new Material(g.material) : new Material();
            // Without its own copy, a marker would share its colours with the others.
            if (g != null) g.material = mat;
            circles.Add(go);
            materials.Add(mat);
        }
    }

    public void clearSets()
    {
        foreach (var c in circles) Destroy(c);
        circles.Clear();
        materials.Clear();
    }

    public void setCurrSet(int currSet)
    {
        // currSet counts from 0: with 5 sets and currSet 2, markers 0 to 2 show as done and 3 and
        // 4 as undone, while -1 leaves the whole row undone.
        for (int k = 0; k < circles.Count; k++) setMatColor(k, k > currSet ? setUndoneCol : setDoneCol);
    }

    public void setMatColor(int index, Color color)
    {
        // An index outside the row is ignored.
        if (index < 0 || index >= materials.Count) return;
        materials[index].SetColor("_Color1", color);
        materials[index].SetColor("_Color2", color);
    }
}
