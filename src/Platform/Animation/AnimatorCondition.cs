/*
 * One test within a transition; If and IfNot ignore the threshold.
 */
namespace Platform.Animation;

public sealed record AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0);
