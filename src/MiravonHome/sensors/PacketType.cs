namespace MiravonHome.Sensors;

/// <summary>Packet kind of a device; it selects the packet handling, angle and calibration of its measure.</summary>
public enum PacketType
{
    FRS = 0,
    CALIB = 1,
    A = 2,
    G = 3,
    O = 4,
    AO = 5,
    AB = 6,
    AG = 7,
    AGM = 8,
    AGMO = 9,
    AGMB = 10,
    AGMOB = 11,
    YORV = 12,
}
