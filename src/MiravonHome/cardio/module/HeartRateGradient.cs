using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>Paints the heart-rate card as a red gradient while its indicator shows the high state, plain white otherwise.</summary>
public class HeartRateGradient : Component
{
    public HeartRateIndicator? Indicator;
    public ShapeGraphic? Card;

    protected override void LateUpdate()
    {
        if (Indicator == null || Card == null) return;
        bool high = Indicator.GradientMaterial != null && ReferenceEquals(Card.material, Indicator.GradientMaterial);
        Card.useGradient = high;
        Card.color = high ? CardioLook.HeartHighFrom : Color.white;
        Card.gradientTo = CardioLook.HeartHighTo;
    }
}
