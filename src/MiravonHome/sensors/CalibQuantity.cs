/*
 * Gives each key an explicit number, 0 to 11 without gaps, so reordering the members leaves their
 * values unchanged.
 */
namespace MiravonHome.Sensors;

/// <summary>Keys of a calibration record.</summary>
public enum CalibQuantity
{
    A_FRONTAL = 0,
    A_SAGITTAL = 1,
    A_HORIZONTAL = 2,
    L_FOOT_M = 3,
    R_FOOT_M = 4,
    FOOT_LEN = 5,
    FOOT_WID = 6,
    HEEL_DIM = 7,
    TOE_DIM = 8,
    TOT_W = 9,
    QUAT = 10,
    HOR_QUAT = 11,
}
