using MiravonHome.Sensors;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

public class OrientationMathTests
{
    private const float S45 = 0.70710678f;

    public static TheoryData<float[], float[], float[]> Products => new()
    {
        // i ⊗ j = k, j ⊗ i = −k, j ⊗ k = i, k ⊗ i = j, i ⊗ i = −1
        { new float[] { 0, 1, 0, 0 }, new float[] { 0, 0, 1, 0 }, new float[] { 0, 0, 0, 1 } },
        { new float[] { 0, 0, 1, 0 }, new float[] { 0, 1, 0, 0 }, new float[] { 0, 0, 0, -1 } },
        { new float[] { 0, 0, 1, 0 }, new float[] { 0, 0, 0, 1 }, new float[] { 0, 1, 0, 0 } },
        { new float[] { 0, 0, 0, 1 }, new float[] { 0, 1, 0, 0 }, new float[] { 0, 0, 1, 0 } },
        { new float[] { 0, 1, 0, 0 }, new float[] { 0, 1, 0, 0 }, new float[] { -1, 0, 0, 0 } },
        // (1, 2, 3, 4) ⊗ (5, 6, 7, 8) = (−60, 12, 30, 24)
        { new float[] { 1, 2, 3, 4 }, new float[] { 5, 6, 7, 8 }, new float[] { -60, 12, 30, 24 } },
    };

    [Theory, MemberData(nameof(Products))]
    public void Hamilton_product(float[] a, float[] b, float[] expected) => AssertQuat(expected, Filter.quatProd(a, b), 0);

    [Fact]
    public void A_unit_quaternion_times_its_conjugate_is_the_identity()
    {
        var q = Mul(Rot('z', 40), Rot('x', -25), Rot('y', 70));
        AssertQuat(new float[] { 1, 0, 0, 0 }, Filter.quatProd(q, Filter.quatConj(q)));
        AssertQuat(new[] { q[0], -q[1], -q[2], -q[3] }, Filter.quatConj(q), 0);
    }

    [Fact]
    public void Rotation_matrix_of_a_quarter_turn_about_z()
    {
        var R = Filter.quat2dcm(new[] { S45, 0, 0, S45 });
        float[][] expected = { new float[] { 0, -1, 0 }, new float[] { 1, 0, 0 }, new float[] { 0, 0, 1 } };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                Assert.Equal(expected[i][j], R[i][j], 5);
    }

    public static TheoryData<float[][], float[]> MatrixCases => new()
    {
        // identity: first case (w largest)
        { new[] { new float[] { 1, 0, 0 }, new float[] { 0, 1, 0 }, new float[] { 0, 0, 1 } }, new float[] { 1, 0, 0, 0 } },
        // half turn about x: second case
        { new[] { new float[] { 1, 0, 0 }, new float[] { 0, -1, 0 }, new float[] { 0, 0, -1 } }, new float[] { 0, 1, 0, 0 } },
        // half turn about y: third case
        { new[] { new float[] { -1, 0, 0 }, new float[] { 0, 1, 0 }, new float[] { 0, 0, -1 } }, new float[] { 0, 0, 1, 0 } },
        // half turn about z: fourth case
        { new[] { new float[] { -1, 0, 0 }, new float[] { 0, -1, 0 }, new float[] { 0, 0, 1 } }, new float[] { 0, 0, 0, 1 } },
        // quarter turn about z: t0 = t3 = 2, a tie, so the fourth case: z = √2/2, w = (R10 − R01)/(4z) = √2/2
        { new[] { new float[] { 0, -1, 0 }, new float[] { 1, 0, 0 }, new float[] { 0, 0, 1 } }, new[] { S45, 0, 0, S45 } },
        // quarter turn about z the other way: the tie gives z > 0 and w < 0, the same rotation as (√2/2, 0, 0, −√2/2)
        { new[] { new float[] { 0, 1, 0 }, new float[] { -1, 0, 0 }, new float[] { 0, 0, 1 } }, new[] { -S45, 0, 0, S45 } },
    };

    [Theory, MemberData(nameof(MatrixCases))]
    public void Quaternion_of_a_rotation_matrix(float[][] R, float[] expected) => AssertQuat(expected, Filter.dcm2quat(R), 1e-6);

    public static TheoryData<float[]> Rotations => new()
    {
        new float[] { 1, 0, 0, 0 },
        Rot('x', 30), Rot('y', -75), Rot('z', 170),
        Rot('x', 179), Rot('y', 181), Rot('z', -179.5),
        Mul(Rot('z', 40), Rot('x', -25), Rot('y', 70)),
        Mul(Rot('y', 160), Rot('x', 170)),
        Mul(Rot('x', 120), Rot('z', -130), Rot('y', 10)),
    };

    [Theory, MemberData(nameof(Rotations))]
    public void Matrix_round_trip_gives_back_the_quaternion_up_to_sign(float[] q) =>
        AssertSameRotation(q, Filter.dcm2quat(Filter.quat2dcm(q)), 2e-6);

    // Single turns of 30° about x, y or z, worked out by hand from the twelve formulas.
    // Three-axis sequences: a turn about the first axis is the first angle; about the middle axis the second angle,
    // which these formulas report negated for every sequence but "xyz".
    public static TheoryData<string, char, float[]> SingleTurns => new()
    {
        { "xyz", 'x', new float[] { 30, 0, 0 } }, { "xyz", 'y', new float[] { 0, 30, 0 } }, { "xyz", 'z', new float[] { 0, 0, 30 } },
        { "xzy", 'x', new float[] { 30, 0, 0 } }, { "xzy", 'z', new float[] { 0, -30, 0 } }, { "xzy", 'y', new float[] { 0, 0, 30 } },
        { "yxz", 'y', new float[] { 30, 0, 0 } }, { "yxz", 'x', new float[] { 0, -30, 0 } }, { "yxz", 'z', new float[] { 0, 0, 30 } },
        { "yzx", 'y', new float[] { 30, 0, 0 } }, { "yzx", 'z', new float[] { 0, -30, 0 } }, { "yzx", 'x', new float[] { 0, 0, 30 } },
        { "zxy", 'z', new float[] { 30, 0, 0 } }, { "zxy", 'x', new float[] { 0, -30, 0 } }, { "zxy", 'y', new float[] { 0, 0, 30 } },
        { "zyx", 'z', new float[] { 30, 0, 0 } }, { "zyx", 'y', new float[] { 0, -30, 0 } }, { "zyx", 'x', new float[] { 0, 0, 30 } },
        // Two-axis sequences: a turn about the middle axis is the middle angle (acos), the outer angles are 0.
        { "xyx", 'y', new float[] { 0, 30, 0 } }, { "xzx", 'z', new float[] { 0, 30, 0 } },
        { "yxy", 'x', new float[] { 0, 30, 0 } }, { "yzy", 'z', new float[] { 0, 30, 0 } },
        { "zxz", 'x', new float[] { 0, 30, 0 } }, { "zyz", 'y', new float[] { 0, 30, 0 } },
    };

    [Theory, MemberData(nameof(SingleTurns))]
    public void Euler_angles_of_a_single_turn(string type, char axis, float[] expected)
    {
        var e = Filter.eulerFromQuatDeg(Rot(axis, 30), type)!;
        for (int i = 0; i < 3; i++) Assert.Equal(expected[i], e[i], 3);
    }

    // How each sequence composes its three angles (a0, a1, a2):
    // "xyz": q = z(a2) ⊗ y(a1) ⊗ x(a0); the other three-axis sequences "ijk": q = i(a0) ⊗ j(−a1) ⊗ k(a2);
    // the two-axis sequences "iji": q = i(a0) ⊗ j(a1) ⊗ i(a2).
    private static float[] Compose(string type, float a0, float a1, float a2)
    {
        if (type == "xyz") return Mul(Rot('z', a2), Rot('y', a1), Rot('x', a0));
        bool twoAxis = type[0] == type[2];
        return Mul(Rot(type[0], a0), Rot(type[1], twoAxis ? a1 : -a1), Rot(type[2], a2));
    }

    public static TheoryData<string, float, float, float> RoundTrips
    {
        get
        {
            var data = new TheoryData<string, float, float, float>();
            foreach (var t in new[] { "xyz", "xzy", "yxz", "yzx", "zxy", "zyx" })
            {
                data.Add(t, 30, 20, 10);
                data.Add(t, -150, 60, 120);
                data.Add(t, 95, -45, -170);
            }
            foreach (var t in new[] { "xyx", "xzx", "yxy", "yzy", "zxz", "zyz" })
            {
                data.Add(t, 30, 20, 10);
                data.Add(t, -150, 120, 45);
                data.Add(t, 100, 170, -60);
            }
            return data;
        }
    }

    [Theory, MemberData(nameof(RoundTrips))]
    public void Euler_angles_round_trip_in_every_order(string type, float a0, float a1, float a2)
    {
        var q = Compose(type, a0, a1, a2);
        var e = Filter.eulerFromQuatDeg(q, type)!;
        Assert.Equal(a0, e[0], 2);
        Assert.Equal(a1, e[1], 2);
        Assert.Equal(a2, e[2], 2);
        AssertSameRotation(q, Compose(type, e[0], e[1], e[2]), 1e-5);
        // The radian form is the same angles before scaling.
        var r = Filter.eulerFromQuatRad(q, type)!;
        Assert.Equal(e[0], r[0] * Filter.rad2Deg, 3);
    }

    [Fact]
    public void Identity_gives_zero_angles_and_an_unknown_sequence_none()
    {
        var id = new float[] { 1, 0, 0, 0 };
        Assert.Equal(new float[] { 0, 0, 0 }, Filter.quatToEulerDeg(id));
        Assert.Equal(new float[] { 0, 0, 0 }, Filter.eulerFromQuatDeg(id, "xyz"));
        Assert.Equal(new float[] { 0, 0, 0 }, Filter.eulerFromQuatDeg(id, "xyx"));
        Assert.Null(Filter.eulerFromQuatRad(id, "xxy"));
        Assert.Null(Filter.eulerFromQuatDeg(id, "XYZ"));
    }

    [Fact]
    public void Quaternion_to_Euler_of_turns_about_each_axis()
    {
        // angle 0 = atan2(2(yz − wx), …): a turn about x reads negated, and so does a turn about z in angle 2;
        // angle 1 = −atan(b/√(1 − b²)) with b = 2(xz − wy) = −sin 30° reads a turn about y as it is.
        Assert.Equal(-30, Filter.quatToEulerDeg(Rot('x', 30))[0], 3);
        Assert.Equal(30, Filter.quatToEulerDeg(Rot('y', 30))[1], 3);
        Assert.Equal(-30, Filter.quatToEulerDeg(Rot('z', 30))[2], 3);
    }

    [Fact]
    public void A_slightly_long_quaternion_at_a_right_angle_gives_finite_angles()
    {
        // 2(xz − wy) = 1.002 here: without a clamp asin and the square root would give NaN.
        var q = new[] { 0.5005f, 0.5005f, -0.5005f, 0.5005f };
        foreach (var v in Filter.quatToEulerDeg(q)) Assert.True(float.IsFinite(v));
        foreach (var t in new[] { "xyz", "zyx", "yxz" })
            foreach (var v in Filter.eulerFromQuatDeg(q, t)!) Assert.True(float.IsFinite(v));
        Assert.Equal(-90, Filter.quatToEulerDeg(q)[1], 3);
    }

    [Fact]
    public void Vector_operations()
    {
        float[] a = { 1, 2, 3 }, b = { 4, 5, 6 };
        Assert.Equal(new float[] { -3, 6, -3 }, Filter.v_cross(a, b));
        Assert.Equal(32, Filter.v_dot(a, b));
        Assert.Equal(new float[] { 2, 4, 6 }, Filter.v_scale(a, 2));
        Assert.Equal(new float[] { 5, 7, 9 }, Filter.v_add(a, b));
        Assert.Equal(5, Filter.norm(new float[] { 3, 4 }));
        Assert.Equal(new float[] { 1, 2, 3 }, a);
    }
}
