using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>Paints the heart-rate card red while its indicator shows the high state, white otherwise.</summary>
public class HeartRateGradient : Component
{
    public HeartRateIndicator? Indicator;
    public ShapeGraphic? Card;

    protected override void LateUpdate()
    {
        if (Indicator == null || Card == null) return;
        bool high = Indicator.GradientMaterial != null && ReferenceEquals(Card.material, Indicator.GradientMaterial);
        Card.color = high ? CardioLook.HeartHigh : Color.white;
    }
}
