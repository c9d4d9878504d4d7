/*
 * Selects whether distance and cone angle limit a light's reach.
 */
namespace Platform.Graphics;

public enum LightType3D { Directional = 0, Point = 1, Spot = 2 }
