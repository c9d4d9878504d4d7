namespace MiravonHome.Sensors;

/// <summary>What a calibration is made for. Note the constructor order: angle thresholds before move thresholds, sensor position last.</summary>
public class CalibParams
{
    public BodyPos bPos { get; set; }
    /// <summary>Where the sensor is worn (kept, not read by the measure).</summary>
    public SensArrangement sAgm { get; set; }
    public SensOrientation sOri { get; set; }
    /// <summary>The ideal sensor position that angles refer to.</summary>
    public SensPosition sPos { get; set; }
    /// <summary>Key under which the calibration is stored ("stand", "sit", "supine").</summary>
    public string keyID { get; set; }
    /// <summary>Calibration duration in seconds.</summary>
    public float time { get; set; }
    /// <summary>Per sensor: largest allowed deviation of a sample from the mean, degrees.</summary>
    public Dictionary<SensorCode, float> moveTHS { get; set; }
    /// <summary>Per sensor: allowed distance of the mean angle from 0° or ±180°, degrees.</summary>
    public Dictionary<SensorCode, float> angleTHS { get; set; }

    public CalibParams(BodyPos bPos, SensArrangement sAgm, SensOrientation sOri, string keyID, float time,
        Dictionary<SensorCode, float> angleTHS, Dictionary<SensorCode, float> moveTHS, SensPosition sPos)
    {
        this.bPos = bPos;
        this.sAgm = sAgm;
        this.sOri = sOri;
        this.keyID = keyID;
        this.time = time;
        this.angleTHS = angleTHS;
        this.moveTHS = moveTHS;
        this.sPos = sPos;
    }
}
