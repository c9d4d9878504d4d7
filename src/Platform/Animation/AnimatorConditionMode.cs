namespace Platform.Animation;

/// <summary>If / IfNot test a bool or trigger; the others compare a number with the threshold.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
