/*
 * Pairs a clip with its weight; Animator reports weight 1.
 */
namespace Platform.Animation;

public readonly record struct AnimatorClipInfo(AnimationClip clip, float weight);
