namespace MiravonHome.Frame;

/// <summary>Wobbles or stomps every character of the text on a phase of its own.</summary>
public class characterTextEffect : TextEffectBase
{
    protected override void Move(Platform.Ui.TextInfo info)
    {
        for (int k = 0; k < info.characterCount; k++) MoveCharacter(info, k, OffsetAt(k));
    }
}
