/*
 * Classifies log messages; values follow declaration order from Log = 0, so reordering renumbers
 * them.
 */
namespace Platform.Scenes;

public enum LogType { Log, Warning, Error, Assert, Exception }
