/*
 * Runs a session whose only activity is a single game, from message page through guide and game to
 * the recap, then checks that the recap returns to the game choice by itself. MainSceneRig
 * supplies the scene and the frame stepping; the test clicks, posts the game's end event and reads
 * the page shown.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Games;
using Platform.Scenes;
using Platform.Ui;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.ExerciseScreens;

public class MainGameSessionTests
{
    [Fact]
    public void A_one_game_session_runs_its_game_page_and_ends_on_the_game_recap_which_reloads_the_game_choice_after_ten_seconds()
    {
        using var r = new MainSceneRig();
        r.Catalogue("KNEE", 11);
        r.Programme(ExerciseJson("KNEE", 1, "right", 1), null, null);
        int choiceLoads = 0;
        // Registering a counter under the choice scene's name turns each load into a number the
        // test can check.
        r.Rt.Scenes.Register(GamesChoiceScene.Name, _ => choiceLoads++);
        var oldClock = LogicClock.Default;
        // Must precede Start, because the activities' logics are built with the session and take
        // the default clock then.
        LogicClock.Default = new SteppedLogicClock();
        try
        {
            r.Start();
            Assert.True(r.Until(() => r.Shown("MainMenu", "messagePage"), 5));

            r.Runner.loadSingleShotGame("Cart-J");
            Assert.True(r.Until(() => r.Shown("MainMenu", "videoEnv"), 2));
            r.Click("nextButton");
            Assert.True(r.Until(() => r.Shown("GamesMenu", "gamePage"), 2), "the game page did not follow its guide but " + r.Menu + "/" + r.Page);
            var game = Assert.IsType<GenericGame>(r.Runner.currActivity);
            Assert.True(game.isStarted);

            // The game's end, as its logic posts it.
            EventNotification.center.send(new Activity.NextEvt(r.Gui.currentMenu!.currentPage!, 0, false));
            Assert.True(r.Until(() => r.Shown("MainMenu", "gameRecap"), 2), "no game recap but " + r.Menu + "/" + r.Page);
            Assert.IsType<GameRecapPage>(r.Gui.currentMenu!.currentPage);
            Assert.Equal("0", Helper.Find("pointsNum")!.GetComponent<Text>()!.text);
            Assert.False(game.skipped);

            // 570 frames of 1/60 s make 9.5 s, just short of the ten-second reload, so the count
            // must still be 0.
            r.Rt.Steps(9 * 60 + 30, 1f / 60);
            Assert.Equal(0, choiceLoads);
            Assert.True(r.Until(() => choiceLoads == 1, 1), "the recap did not reload the game choice");
        }
        finally
        {
            // Runs before the rig is disposed, while Runner can still reach the activities.
            foreach (var a in r.Runner.activities) a.rtLogic?.stop(false);
            LogicClock.Default = oldClock;
        }
    }
}
