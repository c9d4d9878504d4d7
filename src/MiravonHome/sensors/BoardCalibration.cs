namespace MiravonHome.Sensors;

/// <summary>Balance-board record; what it requires is not settled and nothing creates one.</summary>
public class BoardCalibration : AbsCalibration
{
    public BoardCalibration(Dictionary<CalibQuantity, object> values) : base(values) { }

    public override bool validateValues(Dictionary<CalibQuantity, object> values) =>
        throw new NotImplementedException("Balance-board calibration is not implemented");
}
