namespace MiravonHome.Sensors;

/// <summary>Mean orientation (<c>QUAT</c>) and mean heading (<c>HOR_QUAT</c>), made by the orientation calibration.</summary>
public class S3QuatCalibration : AbsCalibration
{
    public S3QuatCalibration(Dictionary<CalibQuantity, object> values) : base(values) { }

    public override bool validateValues(Dictionary<CalibQuantity, object> values) =>
        values.ContainsKey(CalibQuantity.QUAT) && values.ContainsKey(CalibQuantity.HOR_QUAT);
}
