/*
 * Steps a sprite animation at a fixed sixty frames a second and watches the Image beside it on the
 * same object. The test counts sprite changes, freezes the animation through its hold callback,
 * then lets it run to its end.
 */
using Platform.Animation;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Tests.Animation;

public class SpriteFrameAnimationTests
{
    /// <summary>
    /// A separate sprite per frame lets the test detect a change by comparing references.
    /// </summary>
    private static Sprite[] Frames(int n) =>
        Enumerable.Range(0, n).Select(_ => Sprite.Create(new Texture2D(2, 2))).ToArray();

    [Fact]
    public void At_sixty_frames_a_second_the_frame_changes_every_third_frame_and_holds_while_asked()
    {
        var rt = Runtime.CreateHeadless();
        var go = new GameObject("Anim");
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<SpriteFrameAnimation>();
        anim.sprites = Frames(40);
        bool hold = false;
        anim.holdWhile = () => hold;
        int finished = 0;
        anim.Finished += () => finished++;
        // One step before counting, so that showing the first sprite is not taken for a change.
        rt.Step(1f / 60);
        int changes = 0;
        var last = image.sprite;
        for (int i = 0; i < 60; i++)
        {
            rt.Step(1f / 60);
            if (image.sprite != last) { changes++; last = image.sprite; }
        }
        Assert.Equal(20, changes);
        int at = anim.cnt;
        hold = true;
        rt.Steps(30, 1f / 60);
        Assert.Equal(at, anim.cnt);
        hold = false;
        Assert.True(rt.StepUntil(() => anim.finished, 5, 1f / 60));
        Assert.Equal(1, finished);
        // At the end the counter returns to 0 while the image keeps the last sprite.
        Assert.Equal(0, anim.cnt);
        Assert.Same(anim.sprites[^1], image.sprite);
    }
}
