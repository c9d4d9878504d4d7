/*
 * Walks a built list of activities, alternating between the guide, the activity's own page and a
 * recap. nextSequence and startSequence open the guide, whose callback goToNextActivity either
 * starts the current activity or moves on to the next. onNextExercise takes the end event, hands
 * the result over for saving and shows the recap. The steps share currActIndex, currSetIndex,
 * currActGroupIndex and prevActivityDone, so a builder must have filled the list before the walk
 * starts, and the order in which these fields change matters. EndActivities picks the closing page
 * once nothing is left to do.
 */
using System.Collections;
using MiravonHome.Games;

namespace MiravonHome.Engine;

/// <summary>
/// Walking a built session: each activity's guide, its page, the end event, the recap between activities, the
/// skip of a group's rest, and the end on the cool-down or the result page.
/// </summary>
public partial class ActivityMgr : ISessionWalk
{
    private GUIMgr? Gui => Base.instance?.guiMgr;
    private VideoEnv? Guide => Base.instance?.videoEnv;

    /// <summary>Starts the next activity group with its guide.</summary>
    public void nextSequence()
    {
        LogIndex();
        Debug.Log("NEXT ACTIVITY");
        // goToNextActivity adds one to this before testing it, so -1 becomes 0 and its next call
        // starts the activity now being opened instead of stepping past it.
        currSetIndex = -1;
        startSequence();
    }

    /// <summary>
    /// Moves one activity and one group on, then opens the guide for the activity found there. It
    /// leaves currSetIndex alone, so callers that want the guide's callback to start the activity
    /// go through nextSequence, which resets it first.
    /// </summary>
    public void startSequence()
    {
        currActIndex += 1;
        currActGroupIndex += 1;
        Debug.Log("startig sequence");
        // An empty list ends up here too. The three states are cleared so that they no longer
        // describe the last activity once the session recap is on screen.
        if (currActIndex >= activities.Count)
        {
            strapState = STRAP_STATE.NONE;
            positionState = POSITION_STATE.NONE;
            sensorLocation = SENSOR_LOCATION.NONE;
            ShowPage("sessionRecap");
            return;
        }
        var activity = activities[currActIndex];
        if (activity == null)
        {
            Debug.LogError("Null sequence");
            return;
        }
        if (activity is Game)
        {
            // The guide is passed over when any earlier activity, not just the one before, had the
            // same side and the same three calibration values. An activity without calibParams
            // never matches, so such a game always gets its guide.
            bool sameCalibration = activities.Take(currActIndex).Any(p => p != null && p.side == activity.side &&
                p.calibParams != null && activity.calibParams != null && p.calibParams.bPos == activity.calibParams.bPos &&
                p.calibParams.sAgm == activity.calibParams.sAgm && p.calibParams.sOri == activity.calibParams.sOri);
            if (sameCalibration)
            {
                goToNextActivity();
                return;
            }
            activity.startTime = SessionClock.Now();
            activateGame();
            Guide?.gameSetUp(showGame);
            ShowPage("videoEnv");
            return;
        }
        // The steps must be worked out before CopyStates at the end of this method: the position
        // step is on only while positionState still holds a value other than the activity's own.
        var steps = createSequenceTutorial();
        activity.startTime = SessionClock.Now();
        if (Guide != null)
        {
            Guide.setUp(steps, goToNextActivity, currActIndex, true);
            Guide.nextStep();
        }
        else Debug.LogWarning("No video guide: the activity waits");
        ShowPage("videoEnv");
        CopyStates(activity);
    }

    /// <summary>The guide's callback after <see cref="startSequence"/>, and the way on after a recap.</summary>
    public void goToNextActivity()
    {
        var gui = Gui;
        if (gui?.currentMenu?.currentPage != null) gui.currentMenu.disable();
        Base.instance?.audioMex?.reset();
        currSetIndex += 1;
        // This one callback has two meanings, told apart by currSetIndex. After nextSequence it
        // goes from -1 to 0 and the current activity starts; when called again after the recap it
        // goes from 0 to 1, and the code below leaves the activity.
        if (currActivity != null && currSetIndex <= 0)
        {
            StartActivity();
            return;
        }
        // Has to be kept before currActIndex moves, because needToCalibrate compares the next
        // activity with the one left here.
        prevActivityDone = currActivity;
        if (currActIndex >= activities.Count - 1)
        {
            EndActivities();
            return;
        }
        if (currActivity is { skipped: true } skippedActivity)
        {
            // The group is the skipped activity's own: after tools took activities out, the group counter and the
            // group references no longer match the list, and skipping by them would mark and jump to the wrong group.
            int group = skippedActivity.group;
            foreach (var a in activities)
                if (a.group == group) a.skipped = true;
            // Looks for the first later activity of another group. With groups 0, 0, 0, 1 and a
            // skip at index 0, the result is 3, so indexes 1 and 2 are marked as skipped and never
            // opened. The search start is within the list because the last activity has already
            // been handled above.
            int following = activities.FindIndex(currActIndex + 1, a => a.group != group);
            if (following < 0)
            {
                // The rest of the list belongs to the skipped group. The index goes to the last
                // activity so that EndActivities sets its end time and picks the closing page from
                // that one.
                currActIndex = activities.Count - 1;
                EndActivities();
                return;
            }
            currActGroupIndex += 1;
            currActIndex = following;
        }
        else
        {
            currActIndex += 1;
            // The group index moves only when the group changes: with groups 0, 0, 1 it stays at 0
            // on the first step and becomes 1 on the second.
            if (activities[currActIndex].group != activities[currActIndex - 1].group) currActGroupIndex += 1;
        }

        var next = activities[currActIndex];
        if (next is not SanvorixExercise)
        {
            SetActive("Sanvorix", false);
            SetActive("Zuvo", true);
            CopyStates(next);
            // Set to 0, not -1, because the guide's callback here is StartActivity itself, which
            // does not count up. The call after the recap then makes it 1 and moves on.
            currSetIndex = 0;
            var steps = createSequenceTutorial();
            next.startTime = SessionClock.Now();
            ShowPage("videoEnv");
            if (gui?.currentMenu?.currentPage != null) gui.currentMenu.enable(false);
            if (Guide != null)
            {
                Guide.setUp(steps, StartActivity, currActIndex, true);
                Guide.nextStep();
            }
            return;
        }
        SetActive("Sanvorix", true);
        SetActive("Zuvo", false);
        nextSequence();
        currActivity?.start(true);
    }

    /// <summary>Opens the guide on these steps for the activity at <paramref name="actIndex"/>; it walks on to the activity's page.</summary>
    public void setUpGuide(bool[] steps, int actIndex, bool showVideo)
    {
        ShowPage("videoEnv");
        var guide = Guide;
        if (guide == null) return;
        guide.setUp(steps, goToNextActivity, actIndex, showVideo);
        guide.nextStep();
    }

    public void adaptiveTutorialEnded() => Guide?.AdaptiveTutorialEnded();

    /// <summary>Shows the current activity's page; the guide's callback after <see cref="goToNextActivity"/>.</summary>
    public void StartActivity()
    {
        var activity = currActivity;
        if (activity == null) return;
        activity.reset(currSetIndex);
        CopyStates(activity);
        switch (activity)
        {
            case Exercise exercise:
                Base.instance?.audioMex?.loadAudioBanks(exercise.audioBanks);
                Debug.Log(string.Format("NEXT EXERCISE - Typology: {0}", exercise.typology));
                ShowPage(exercise.PageName, "BiofeedbackMenu");
                // While a call is marked as lost, an exercise shows the "Mot" banner in place of
                // the ordinary one; LostCallNotice swaps them back when the activity ends.
                if (VideoCallHandler.hasLostCall)
                {
                    Helper.Find("VideoCallEndedBanner")?.SetActive(false);
                    Helper.Find("VideoCallEndedBannerMot")?.SetActive(true);
                }
                break;
            // No page is shown from this case, unlike the other two: the guide is moved on by one
            // step, and the game page is put up by showGame.
            case Game:
                Debug.Log("NEXT GAME");
                Base.instance?.gameMgr?.deactivateGame();
                Guide?.nextStep();
                Gui?.currentMenu?.enable(false);
                break;
            // The exact type test leaves out classes derived from DynamicExercise; an activity
            // that matches no case is still reset and has its states copied, but gets no page
            // here.
            case DynamicExercise jump when jump.GetType() == typeof(DynamicExercise):
                ShowPage(jump.PageName, "DynamicMenu");
                break;
        }
    }

    /// <summary>The three guide steps of the current activity: placement, position and calibration.</summary>
    public bool[] createSequenceTutorial()
    {
        var activity = currActivity;
        return new[]
        {
            true,
            activity != null && positionState != activity.positionState,
            activity?.calibParams != null && needToCalibrate(),
        };
    }

    /// <summary>Whether the current activity needs a calibration of its own after the activity left last.</summary>
    public bool needToCalibrate()
    {
        // The tests run from strongest to weakest. No earlier activity means a calibration; the
        // same name means none, even on the other side; another position or strap state means one.
        // If only the side differs, the strap decides: going from left to right needs a
        // calibration unless the strap is on the trunk.
        var activity = currActivity;
        var prev = prevActivityDone;
        if (prev == null || activity == null) return true;
        if (activity.name == prev.name) return false;
        if (activity.positionState != prev.positionState || activity.strapState != prev.strapState) return true;
        if (activity.side != prev.side) return activity.strapState != STRAP_STATE.TRUNK;
        return false;
    }

    public void activateGame()
    {
        if (currActivity is { } game) Base.instance?.gameMgr?.activateGame(game.name);
    }

    /// <summary>The guide's callback for a game: the game page of "GamesMenu".</summary>
    public void showGame()
    {
        var gui = Gui;
        if (gui == null || !gui.menus.TryGetValue("GamesMenu", out var menu))
        {
            Debug.LogWarning("No menu GamesMenu to show the game");
            return;
        }
        // Past the first activity the menu is shown before its page is changed with a backwards
        // navigation; for the first one the page is set beforehand, so the menu opens directly on
        // it.
        if (currActIndex != 0)
        {
            gui.showMenu("GamesMenu");
            menu.changePageTo("gamePage", GUIMgr.NavMode.Backwards, 0);
        }
        else
        {
            menu.setCurrentPage("gamePage", false);
            gui.showMenu("GamesMenu");
        }
    }

    /// <summary>Ends the session: the cool-down page when the session has a cool-down code, else the result page.</summary>
    public void EndActivities()
    {
        SetActive("Sanvorix", false);
        SetActive("Zuvo", true);
        Debug.Log("Ending the session");
        Base.instance?.gameMgr?.deactivateGame();
        Store.Delete("patients_results");
        // With a cool-down code the method returns here, so the end time, the second delete and
        // the result page below belong only to sessions without one.
        if (HasCoolDown())
        {
            Base.instance?.audioMgr?.LoadWUCDMusic(null);
            ShowPage("coolDownPage");
            return;
        }
        if (Base.instance?.videoMgr != null) Base.instance.videoMgr.playerEnabled = false;
        var current = currActivity;
        if (current != null) current.endTime = SessionClock.Now();
        Store.Delete("patients_results", new Dictionary<string, string> { ["session_id"] = currSessionId, ["uid"] = User.id });
        if (current is Game) Runtime.Current.Scenes.LoadScene("GamesChoice");
        else ShowPage("resultBioPage");
    }

    /// <summary>Whether the running session's plan (from the dashboard) or sequence session has a cool-down code.</summary>
    public bool HasCoolDown() => !string.IsNullOrEmpty(SessionCode("cool_down_code"));

    /// <summary>The warm-up or cool-down code of the running session; null when it has none.</summary>
    public string? SessionCode(string column)
    {
        // The table must match the builder that set currSessionId: CreatePlan stores a plan id,
        // while CreateSequence stores the sequence id followed by an index. A missing User.from
        // counts as a sequence session. Rows with an empty code are passed over, so a matching
        // session without a code gives null.
        bool clinic = (User.from ?? "").StartsWith("Dashboard", StringComparison.Ordinal);
        string table = clinic ? "plans" : "seq_sessions", key = clinic ? "id" : "session_id";
        return Store.Get(table, new[] { key, column })
            .FirstOrDefault(r => r[key] == currSessionId && !string.IsNullOrEmpty(r[column]))?[column];
    }

    /// <summary>Ends the session at once on the result page.</summary>
    public void forcedSessionEnd()
    {
        // Left from the exercise's own exit button: the session ends here, as after a confirmed exit. Without the mark
        // the result page would take the session for unfinished and start the next activity under itself.
        if (currActivity != null) currActivity.abruptExit = true;
        if (Base.instance?.videoMgr != null) Base.instance.videoMgr.playerEnabled = false;
        ShowPage("resultBioPage");
    }

    /// <summary>
    /// Takes only the activity index back and shows nothing. A following nextSequence adds the one
    /// again and so opens the same activity once more.
    /// </summary>
    public void backSequence()
    {
        currActIndex -= 1;
        LogIndex();
        Debug.Log("BACK ACTIVITY");
    }

    /// <summary>
    /// True from the last group on: with 3 groups, from group index 2.
    /// </summary>
    public bool EndedSequences() => currActGroupIndex >= numberOfActivities - 1;

    public bool isFirst() => currActIndex == 0;

    /// <summary>
    /// Whole weeks since the date, counted from 1. The cast drops the part of a day before the
    /// integer division, so days 0 to 6 give week 1 and 13.9 days give 13 / 7 + 1 = 2.
    /// </summary>
    public int getWeek(DateTime operationDate) => (int)(SessionClock.Now() - operationDate).TotalDays / 7 + 1;

    /// <summary>The end of the current activity, from its page, a modal or a game's logic.</summary>
    public void onNextExercise(EventNotification.Notification n)
    {
        var activity = currActivity;
        if (activity == null || n is not Activity.NextEvt evt) return;
        // Stays on the activity until goToNextActivity reads it after the recap; when true, the
        // rest of the group is skipped as well.
        activity.skipped = evt.skipped;
        string page;
        if (activity.typology == Activity.Typology.GAME)
        {
            var controller = GameObject.FindWithTag(GamesManager.Tag)?.GetComponent<GamesManager>();
            if (controller != null) controller.exitingGame = true;
            Base.instance?.gameMgr?.deactivateGame();
            page = "gameRecap";
        }
        else
        {
            // SANVORIX activities go straight to the recap without a save. DYNAMIC ones are saved
            // but leave the two reset flags as they are; the remaining typologies clear the flags
            // and are saved, skipped or not.
            if (activity.typology != Activity.Typology.SANVORIX)
            {
                if (activity.typology != Activity.Typology.DYNAMIC)
                {
                    hasBeenReseted = false;
                    hasBeenReturnedToOriginalTime = false;
                }
                var save = Helper.Find(SaveSession.ObjectName)?.GetComponent<SaveSession>();
                if (save != null) save.UpdateResultSequence(activity);
                else Debug.LogError("No SaveSession: the results of " + activity.name + " are not kept");
            }
            LostCallNotice();
            Base.instance?.audioMex?.reset();
            page = "exerciseRecap";
        }
        ShowPage(page);
    }

    /// <summary>
    /// Brings back the ordinary banner after a lost call. The pop-up appears only if neither the
    /// exercise view nor its menu is active, an object that is not found counting as inactive, and
    /// doOnceShowPopUp keeps it from showing again. The result depends on whether the caller has
    /// already changed the page.
    /// </summary>
    private static void LostCallNotice()
    {
        if (Helper.Find("VideoCallPanel") == null || !VideoCallHandler.hasLostCall) return;
        Helper.Find("VideoCallEndedBanner")?.SetActive(true);
        Helper.Find("VideoCallEndedBannerMot")?.SetActive(false);
        bool Active(string name) => Helper.Find(name)?.activeInHierarchy ?? false;
        if (!Active("ExerciseView") && !Active("BiofeedbackMenu") && !VideoCallHandler.doOnceShowPopUp)
        {
            Helper.Find("VideoCallEndedPopUp")?.SetActive(true);
            VideoCallHandler.doOnceShowPopUp = true;
        }
    }

    /// <summary>
    /// Ends the current activity as skipped without looking at the event's content and without
    /// passing a result to SaveSession. A game is stopped and gets its recap; anything else goes to
    /// the result page.
    /// </summary>
    public void onNextSequenceForced(EventNotification.Notification n)
    {
        var activity = currActivity;
        if (activity == null) return;
        activity.skipped = true;
        Base.instance?.audioMex?.reset();
        Base.instance?.gameMgr?.deactivateGame();
        if (Base.instance?.videoMgr != null) Base.instance.videoMgr.playerEnabled = false;
        if (activity is Game)
        {
            activity.stop(true);
            ShowPage("gameRecap");
            return;
        }
        ShowPage("resultBioPage");
        LostCallNotice();
    }

    /// <summary>
    /// Waits a tenth of a second before replaying. The activity is looked up after the wait, so the
    /// replay applies to whichever one is current by then.
    /// </summary>
    public void onReplayTut(EventNotification.Notification n) => StartRoutine(ReplayAfter(0.1f));

    private IEnumerator ReplayAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        replayTut();
    }

    public void replayTut()
    {
        var activity = currActivity;
        var gui = Gui;
        switch (activity)
        {
            case Exercise:
                if (gui != null && gui.menus.TryGetValue("BiofeedbackMenu", out var bio) && bio.currentPage is IRestartablePage page) page.onRestart();
                break;
            case Game game:
                if (gui != null && gui.menus.TryGetValue("GamesMenu", out var games) && games.currentPage is GamePage gamePage) gamePage.onRestart();
                // The game is restarted and then deactivated, so it stays off while the guide
                // repeats its tutorial steps; showGame, given as the callback, brings the game
                // page back afterwards.
                Base.instance?.gameMgr?.restartGame();
                Base.instance?.gameMgr?.deactivateGame();
                Guide?.setUp(game.tutorialSteps, showGame, currActIndex, true);
                Guide?.nextStep();
                if (gui != null && gui.menus.TryGetValue("GamesMainMenu", out var main))
                {
                    main.setCurrentPage("videoEnv", false);
                    gui.showMenu("GamesMainMenu");
                }
                break;
        }
    }

    private void CopyStates(Activity activity)
    {
        strapState = activity.strapState;
        positionState = activity.positionState;
        sensorLocation = activity.sensorLocation;
    }

    /// <summary>
    /// A missing manager or menu only logs a warning. Callers go on as if the page were showing,
    /// with the indexes and states already changed.
    /// </summary>
    private static void ShowPage(string page, string menu)
    {
        var gui = Base.instance?.guiMgr;
        if (gui == null || !gui.menus.ContainsKey(menu))
        {
            Debug.LogWarning("No menu " + menu + " to show the page " + page);
            return;
        }
        gui.showPageOfMenu(page, menu);
    }
}
