/*
 * Checks the text effects by comparing the vertices a component has moved with the same text laid
 * out afresh, and the picture animation and spinners by stepping a known number of frames. Each
 * test builds its object on the host, adds the component, steps frames of a sixtieth of a second
 * and only then reads Time.time, so the expected sine uses the time of the last update. The time
 * scale is shared state that one test changes and Dispose sets back.
 */
using System.Numerics;
using MiravonHome.Frame;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Frame;

public class VisualEffectsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly FrameHost host = new();

    public void Dispose()
    {
        Time.timeScale = 1;
        host.Dispose();
    }

    private Text Label(string s)
    {
        var canvas = UiFactory.Canvas("Effects");
        return UiFactory.Label(canvas.gameObject, "Label", s, 40, Color.black, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The offset the effect gave each vertex this frame: its geometry against the same text laid out afresh.</summary>
    private static Vector3[] Offsets(Text text)
    {
        // Copied before the forced update, which lays the text out again and may reuse the same
        // array. That update also wipes the effect's offsets, so this can be called only once
        // after a step.
        var moved = (Vector3[])text.textInfo.meshInfo[0].vertices.Clone();
        text.ForceMeshUpdate();
        var plain = text.textInfo.meshInfo[0].vertices;
        return moved.Select((v, i) => v - plain[i]).ToArray();
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)] // stomp wins
    public void Each_character_moves_on_its_own_phase(bool wobble, bool stomp)
    {
        var text = Label("ab c");
        var fx = text.gameObject.AddComponent<characterTextEffect>();
        fx.wobble = wobble;
        fx.stomp = stomp;
        host.Rt.Steps(7, Frame);
        float t = Time.time;
        var off = Offsets(text);
        var info = text.textInfo;
        for (int k = 0; k < info.characterCount; k++)
        {
            // A blank has no visible corners to compare but still counts in the phase: in "ab c"
            // the c moves with t + 3.
            if (!info.characterInfo[k].isVisible) continue;
            float p = t + k;
            // Stomp moves sideways only; wobble adds a vertical cosine of a slightly different
            // speed. With both flags set the vertical part must be absent.
            var expected = stomp ? new Vector3(MathF.Sin(5.3f * p), 0, 0) : new Vector3(MathF.Sin(5.3f * p), MathF.Cos(5.8f * p), 0);
            // All four corners share one offset, so the character shifts without being distorted.
            for (int j = 0; j < 4; j++) Near(expected, off[info.characterInfo[k].vertexIndex + j]);
        }
    }

    [Fact]
    public void With_neither_flag_nothing_moves()
    {
        var text = Label("calm");
        text.gameObject.AddComponent<characterTextEffect>();
        host.Rt.Steps(3, Frame);
        Assert.All(Offsets(text), o => Near(Vector3.Zero, o));
    }

    [Fact]
    public void Words_are_cut_at_the_blanks_and_move_together()
    {
        var text = Label("ab cd");
        var fx = text.gameObject.AddComponent<wordTextEffects>();
        fx.stomp = true;
        host.Rt.Steps(5, Frame);
        // In "ab cd" the words start at characters 0 and 3 and are 2 long; the blank at 2 belongs
        // to neither.
        Assert.Equal(new[] { 0, 3 }, fx.wordIndexes);
        Assert.Equal(new[] { 2, 2 }, fx.wordLengths);
        float t = Time.time;
        var off = Offsets(text);
        var info = text.textInfo;
        // Pairs of character index and word index. The word index sets the phase, so both letters
        // of a word get the same offset.
        foreach (var (k, word) in new[] { (0, 0), (1, 0), (3, 1), (4, 1) })
            Near(new Vector3(MathF.Sin(t + word), 0, 0), off[info.characterInfo[k].vertexIndex]);

        // A text without blanks is one word, and a new cut replaces the earlier lists instead of
        // adding to them.
        fx.Cut("one");
        Assert.Equal(new[] { 0 }, fx.wordIndexes);
        Assert.Equal(new[] { 3 }, fx.wordLengths);
    }

    [Fact]
    public void Every_corner_moves_on_its_own_phase()
    {
        var text = Label("xy");
        text.gameObject.AddComponent<verticesTextEffect>().wobble = true;
        host.Rt.Steps(4, Frame);
        float t = Time.time;
        var off = Offsets(text);
        // Here the phase comes from the vertex index itself, so the corners of one character drift
        // apart.
        for (int v = 0; v < off.Length; v++)
            Near(new Vector3(MathF.Sin(5.3f * (t + v)), MathF.Cos(5.8f * (t + v)), 0), off[v]);
    }

    [Fact]
    public void A_wavy_text_rises_and_falls_along_its_length()
    {
        var text = Label("wave");
        text.gameObject.AddComponent<WavyText>();
        host.Rt.Steps(9, Frame);
        float t = Time.time;
        var moved = (Vector3[])text.textInfo.meshInfo[0].vertices.Clone();
        text.ForceMeshUpdate();
        var plain = text.textInfo.meshInfo[0].vertices;
        var info = text.textInfo;
        for (int k = 0; k < info.characterCount; k++)
        {
            int vi = info.characterInfo[k].vertexIndex;
            for (int j = 0; j < 4; j++)
            {
                Assert.Equal(plain[vi + j].X, moved[vi + j].X, 3);
                // The wave depends on the undisturbed X of each corner, so corners at the same X
                // rise together, by at most 10 units.
                Assert.Equal(10 * MathF.Sin(2 * t + 0.01f * plain[vi + j].X), moved[vi + j].Y - plain[vi + j].Y, 3);
            }
        }
    }

    [Fact]
    public void The_frame_animation_shows_each_picture_for_0_12_s_of_real_time_even_when_time_stands()
    {
        var tex = new Texture2D(4, 4);
        var pictures = Enumerable.Range(0, 3).Select(_ => Sprite.Create(tex, new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100)).ToList();
        var go = new GameObject("Anim");
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<ImageAnimator>();
        anim.sprites = pictures;
        // With game time standing still, only unscaled time can move the animation on.
        Time.timeScale = 0;
        var shown = new List<int>();
        for (int i = 0; i < 60; i++) // a second
        {
            host.Rt.Step(Frame);
            int at = image.sprite == null ? -1 : pictures.IndexOf(image.sprite);
            // Frames before the first picture are ignored; after it a missing picture is recorded
            // as -1, so a gap would show up as a run of its own.
            if (at >= 0 || shown.Count > 0) shown.Add(at);
        }
        // 0.12 s is 7.2 frames: 0, 1, 2, then again 0, 1, 2 …
        var runs = new List<(int picture, int frames)>();
        // Joins equal neighbours into runs of a picture and its number of frames.
        foreach (var s in shown)
            if (runs.Count > 0 && runs[^1].picture == s) runs[^1] = (s, runs[^1].frames + 1);
            else runs.Add((s, 1));
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, runs.Take(6).Select(r => r.picture));
        // At 7.2 frames a picture a run is 7 or 8 long. Six runs take about 43 of the 60 frames,
        // so the last run, which may be cut short, is not among those checked.
        Assert.All(runs.Take(6), r => Assert.InRange(r.frames, 7, 8));
    }

    [Fact]
    public void The_spinners_turn_their_own_ways()
    {
        var cw = new GameObject("Cw").AddComponent<SpinnerRotation>();
        var ccw = new GameObject("Ccw").AddComponent<Loading>();
        host.Rt.Steps(30, Frame); // half a second
        float a = cw.transform.localEulerAngles.Z, b = ccw.transform.localEulerAngles.Z;
        // Angles above 180 are folded to negative ones, so 270 reads as -90. Half a second gives
        // -90 and +50 degrees, that is 180 and 100 degrees a second in opposite directions.
        Assert.Equal(-90f, a > 180 ? a - 360 : a, 1);
        Assert.Equal(50f, b > 180 ? b - 360 : b, 1);
    }
}
