namespace MiravonHome.Sensors;

/// <summary>Angle offsets per plane (degrees), made by the angle-offset calibration.</summary>
public class S3Calibration : AbsCalibration
{
    public S3Calibration(Dictionary<CalibQuantity, object> values) : base(values) { }

    public override bool validateValues(Dictionary<CalibQuantity, object> values) =>
        values.ContainsKey(CalibQuantity.A_FRONTAL) && values.ContainsKey(CalibQuantity.A_HORIZONTAL) && values.ContainsKey(CalibQuantity.A_SAGITTAL);
}
