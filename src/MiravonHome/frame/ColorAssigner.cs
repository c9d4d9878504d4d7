/*
 * Recolours one visual component of its object from the theme. Each enabling reads the colour
 * chosen by selectedColor into color, then Apply hands it to the component kind chosen by
 * selectedComponents. Since the theme is read only then, a later theme change shows at the next
 * enabling. A missing component or unknown kind only logs a warning.
 */
using Platform.Ui;

namespace MiravonHome.Frame;

/// <summary>Applies one of the edition's theme colours to a part of its object each time it is enabled.</summary>
public class ColorAssigner : Component
{
    /// <summary>
    /// Inside this class the name hides the static class Colors of the same namespace.
    /// </summary>
    public enum Colors { mainColor = 0, secondaryColor = 1, graphColor = 2 }

    public enum Components { Text = 0, SdfText = 1, Image = 2, VectorImage = 3, Graph = 4, Shader = 5, AlphaImage = 6 }

    public Colors selectedColor;
    /// <summary>The colour applied, in 8-bit steps; set from the theme at each enabling.</summary>
    public Color color = Color.white;
    public Components selectedComponents;

    protected override void OnEnable()
    {
        // There is no default: a value outside the enum leaves color as it was, and Apply still
        // uses it.
        switch (selectedColor)
        {
            case Colors.mainColor: color = Theme.mainColor; break;
            case Colors.secondaryColor: color = Theme.secondaryColor; break;
            case Colors.graphColor: color = Theme.graphColor; break;
        }
        Apply();
    }

    private void Apply()
    {
        switch (selectedComponents)
        {
            case Components.Text:
            // Both text kinds are coloured through the same Text component.
            case Components.SdfText:
                if (GetComponent<Text>() is { } text) text.color = color;
                else Missing();
                break;
            case Components.Image:
                if (GetComponent<Image>() is { } image)
                {
                    // Keeps the image's own alpha, rounded to an 8-bit step, and stores it in
                    // color too: 0.5 becomes 128/255, about 0.502.
                    color = color with { a = MathF.Round(image.color.a * 255f) / 255f };
                    image.color = color;
                }
                else Missing();
                break;
            case Components.VectorImage:
                if (GetComponent<SvgImage>() is { } svg) svg.color = color;
                else Missing();
                break;
            case Components.Graph:
                if (GetComponent<IGraphColors>() is { } graph)
                {
                    graph.highColor = color;
                    graph.lowColor = color;
                }
                else Missing();
                break;
            case Components.Shader:
                if (GetComponent<Image>() is { } shaded)
                {
                    shaded.material.SetColor("_Color1", color);
                    shaded.material.SetColor("_Color2", color);
                }
                else Missing();
                break;
            case Components.AlphaImage:
                // Unlike the Image case, the alpha is kept unrounded and the color field keeps the
                // theme's alpha.
                if (GetComponent<Image>() is { } alphaImage) alphaImage.color = color with { a = alphaImage.color.a };
                else Missing();
                break;
            default:
                Debug.LogWarning("ColorAssigner: unknown component kind " + (int)selectedComponents + " on " + name);
                break;
        }
    }

    private void Missing() =>
        Debug.LogWarning("ColorAssigner: " + name + " has no " + selectedComponents + " to colour");
}
