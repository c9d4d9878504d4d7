/*
 * setUp builds the markers, setValue then writes the fill and recolours them, and clearChapters
 * destroys them. The lists circles and materials are filled and emptied together, so one index
 * means the same chapter in both. Call setUp before setValue, because it fetches bar and sets
 * chapterCount.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>A fill bar ("_Fill" of its own material) cut into chapters, each with a marker that lights up once the fill passes it.</summary>
public class ProgressChapter : Widget
{
    public GameObject? chapterTemplate;
    public Color activeColor = Color.white;
    public Color deactiveColor = Color.gray;
    public Material? bar;
    public int chapterCount;
    public List<GameObject> circles = new();
    public List<Material> materials = new();

    public void setUp(int chapters)
    {
        clearChapters();
        bar = GetComponent<Graphic>()?.material;
        chapterCount = chapters;
        if (chapterTemplate == null || m_RectTrans == null) return;
        float W = m_RectTrans.rect.width;
        for (int i = 0; i < chapters; i++)
        {
            var go = Instantiate(chapterTemplate, transform, true);
            go.SetActive(true);
            go.transform.localScale = Vector3.One;
            var rt = RectTransform.Of(go);
            float w = rt.rect.width;
            // With W 600, w 20 and 4 chapters, marker 0 lands at 6 and marker 1 at 594 / 4 * 0.955
            // + 6, about 147.8.
            rt.anchoredPosition = new Vector2((W - 1.2f * w * i / chapters) / chapters * i * 0.955f + 6, 0);
            var g = go.GetComponent<Graphic>();
            // Each marker gets its own material copy, so that colouring one leaves the others
            // alone.
            var mat = g != null ? new Material(g.material) : new Material();
            mat.SetColor("_Color1", deactiveColor);
            if (g != null) g.material = mat;
            circles.Add(go);
            materials.Add(mat);
        }
    }

    public virtual void setValue(float v)
    {
        bar?.SetFloat("_Fill", v);
        // The test is strict: with 4 chapters and v 0.5 the product is 2, so markers 0 and 1 light
        // up and marker 2 does not.
        for (int k = 0; k < materials.Count; k++) materials[k].SetColor("_Color1", chapterCount * v > k ? activeColor : deactiveColor);
    }

    public void clearChapters()
    {
        foreach (var c in circles) Destroy(c);
        circles.Clear();
        materials.Clear();
    }

    public void reset()
    {
        setValue(0);
        clearChapters();
    }
}
