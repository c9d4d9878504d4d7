/*
 * Chooses whether Rigidbody2D applies a push as force or impulse.
 */
namespace Platform.Physics2D;

public enum ForceMode2D { Force = 0, Impulse = 1 }
