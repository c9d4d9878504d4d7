/*
 * Checks rotation outside the flat plane: angles converted to a rotation and back, and children of
 * a tilted parent. The second test ends with a chain turned only about z, which must not be
 * reported as 3D. Comparisons go through Near, which accepts vectors within a given distance.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class Transform3DTests
{
    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(20, 0, -10)]
    [InlineData(-30, 45, 12)]
    [InlineData(80, -120, 170)]
    public void Euler_angles_round_trip_through_the_rotation(float x, float y, float z)
    {
        var q = Transform.FromEuler(x, y, z);
        var back = Transform.ToEuler(q);
        // Comparing angles is stricter than comparing rotations, since different angle triples can
        // describe the same rotation.
        Assert.Equal(new Vector3(x, y, z), back, new Near(1e-3f));
    }

    [Fact]
    public void A_child_of_a_tilted_parent_is_placed_and_turned_in_3D_and_a_2D_chain_keeps_its_plain_placement()
    {
        var rt = Runtime.CreateHeadless();
        var board = new GameObject("Board");
        board.transform.localPosition = new Vector3(1, 2, 3);
        board.transform.localEulerAngles = new Vector3(90, 0, 0);
        var ball = new GameObject("Ball");
        ball.transform.SetParent(board.transform, false);
        ball.transform.localPosition = new Vector3(0, 1, 0);
        // Turning 90° about x carries the board's up onto +z.
        Assert.Equal(new Vector3(1, 2, 4), ball.transform.position, new Near(1e-5f));
        ball.transform.position = new Vector3(1, 2, 5);
        // The ball is 2 along world z from the board, and the board's up points that way, so the
        // local position is (0, 2, 0).
        Assert.Equal(new Vector3(0, 2, 0), ball.transform.localPosition, new Near(1e-5f));
        Assert.Equal(board.transform.rotation, ball.transform.rotation);
        ball.transform.SetParent(null, true);
        Assert.Equal(new Vector3(1, 2, 5), ball.transform.position, new Near(1e-5f));
        // Keeping the world placement means the board's tilt moves into the ball's own local
        // angles.
        Assert.Equal(90, ball.transform.localEulerAngles.X, 3);

        var flat = new GameObject("Flat");
        flat.transform.localEulerZ = 90;
        var child = new GameObject("Child");
        child.transform.SetParent(flat.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 7);
        Assert.False(child.transform.Chain3D);
        // A quarter turn about z carries (1, 0) to (0, 1), while the depth of 7 passes through
        // unchanged.
        Assert.Equal(new Vector3(0, 1, 7), child.transform.position, new Near(1e-5f));
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
