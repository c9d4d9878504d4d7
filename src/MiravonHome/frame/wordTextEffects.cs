using System.Numerics;

namespace MiravonHome.Frame;

/// <summary>
/// Wobbles or stomps the text word by word, each word on a phase of its own. The words are cut at the blanks once, at
/// the start; a later change of the text keeps them.
/// </summary>
public class wordTextEffects : TextEffectBase
{
    public List<int> wordIndexes = new();
    public List<int> wordLengths = new();

    public override Vector2 Stomp(float time) => new(MathF.Sin(time), 0);

    protected override void Start()
    {
        base.Start();
        Cut(textMesh?.text ?? "");
    }

    /// <summary>The first character and the length of each word of <paramref name="text"/>, words cut at each blank.</summary>
    public void Cut(string text)
    {
        wordIndexes.Clear();
        wordLengths.Clear();
        wordIndexes.Add(0);
        for (int i = text.IndexOf(' '); i >= 0; i = text.IndexOf(' ', i + 1))
        {
            wordLengths.Add(i - wordIndexes[^1]);
            wordIndexes.Add(i + 1);
        }
        wordLengths.Add(text.Length - wordIndexes[^1]);
    }

    protected override void Move(Platform.Ui.TextInfo info)
    {
        for (int w = 0; w < wordIndexes.Count; w++)
        {
            var by = OffsetAt(w);
            for (int j = 0; j < wordLengths[w]; j++) MoveCharacter(info, wordIndexes[w] + j, by);
        }
    }
}
