/*
 * Selects which of three sensor types a PeripheralSpec describes.
 */
namespace Platform.Ble;

public enum PeripheralKind { Xsens, Polar, O2Ring }
