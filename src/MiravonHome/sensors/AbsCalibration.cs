namespace MiravonHome.Sensors;

/// <summary>A calibration record: a map of quantities (floats or float arrays), kept only when it holds what the record needs.</summary>
public abstract class AbsCalibration
{
    public Dictionary<CalibQuantity, object>? values { get; set; }

    protected AbsCalibration(Dictionary<CalibQuantity, object> values) => setValues(values);

    /// <summary>Keeps a copy of <paramref name="values"/> when they are valid for this record, else no values.</summary>
    public void setValues(Dictionary<CalibQuantity, object> values)
    {
        this.values = values != null && validateValues(values) ? new Dictionary<CalibQuantity, object>(values) : null;
    }

    public abstract bool validateValues(Dictionary<CalibQuantity, object> values);
}
