using System.Globalization;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>
/// The in-game page "gamePage" of the menu "GamesMenu": progress bar, stars, score, pause button and, with
/// "show_angle" on, the angle readout. Every frame it decides the game's stars from the bar.
/// </summary>
public class GamePage : Page
{
    public ActivityMgr? wMgr;
    public MultiProgressBar? progressBar;
    public GameLogic? gameLogic;
    public Text? angleTxt;
    public RealTimeLogic? logic;
    public bool wasPaused;

    public override void init()
    {
        base.init();
        if (m_Widgets != null && m_Widgets.comps.TryGetValue("pause", out var p) && p is QXButton pauseButton) pauseButton.command = pause;
        progressBar = m_Widgets != null && m_Widgets.comps.TryGetValue("multiProgress", out var w) ? w as MultiProgressBar : null;
        wMgr = Base.instance?.activityMgr;
    }

    public override void enter(GUIMgr.Direction dir)
    {
        Debug.Log("Enter game");
        base.enter(dir);
        gameSetup();
    }

    public virtual void gameSetup() => gameLogic = Base.instance?.gameMgr?.gameLogic;

    public override void enable(bool addEvents, bool toOtherPopup)
    {
        base.enable(addEvents, false);
        startExer();
    }

    /// <summary>Frozen under the pause modal the game goes on (its clock keeps running); frozen otherwise it stops.</summary>
    public override void disable(bool removeEvent)
    {
        base.disable(removeEvent);
        if (Base.instance?.guiMgr?.currentModal == null) stopExer();
    }

    public override void exit(GUIMgr.Direction dir)
    {
        gameLogic?.reset();
        base.exit(dir);
        Debug.Log("Exit game");
        stopExer();
    }

    private Activity? current => (wMgr ?? Base.instance?.activityMgr)?.currActivity;

    public virtual void startExer()
    {
        if (current is { isStarted: false } act) act.start(true);
    }
    public virtual void updateExer() => Show();
    public virtual void pauseExer() => current?.stop(true);
    public virtual void stopExer() => current?.stop(true);
    public virtual void onRestart() => current?.reset(0);

    public int getStars() => progressBar?.stars ?? 0;

    public void pause()
    {
        Base.instance?.videoMgr?.pause();
        Time.timeScale = 0;
        Base.instance?.guiMgr?.showModal("PauseModal");
        // Every game keeps its own how-to-play panel named "Tutorial"; only the running game's is on screen.
        hiddenGuide = RunningGuide();
        hiddenGuide?.SetActive(false);
        guideInTutorial = current?.rtLogic?.onTutorial == true;
        if (Base.instance?.guiMgr?.modals.TryGetValue(PauseModal.Name, out var modal) == true && modal is PauseModal pauseModal)
            pauseModal.resumeGuide = () => resumeGuide();
    }

    /// <summary>The guide panel the last pause hid, until the game resumes.</summary>
    public GameObject? hiddenGuide;
    private bool guideInTutorial;

    /// <summary>The running game's how-to-play panel: the "Tutorial" that is on screen now, if any.</summary>
    public static GameObject? RunningGuide() =>
        GameObject.FindAll("Tutorial").FirstOrDefault(o => !o.IsTemplate && o.activeInHierarchy);

    /// <summary>
    /// Gives back the guide panel the pause hid, unless the game's how-to-play ended under the pause (its clock runs on
    /// there). A game that keeps its how-to-play in the panel itself, not in its logic's flag, always gets it back.
    /// </summary>
    public void resumeGuide()
    {
        var guide = hiddenGuide;
        hiddenGuide = null;
        if (guide == null) return;
        bool ended = guideInTutorial && current?.rtLogic?.onTutorial != true;
        if (!ended) guide.SetActive(true);
    }

    public override void onFrame()
    {
        base.onFrame();
        updateExer();
    }

    /// <summary>Minutes and seconds still to play, counted up to the next whole second, never below 0:00.</summary>
    public static string TimeLeft(float seconds)
    {
        int s = (int)Math.Ceiling(Math.Max(0, seconds) - 1e-3);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private void Show()
    {
        var act = current;
        if (gameLogic != null)
        {
            if (act?.rtLogic is not { onTutorial: true }) progressBar?.setValue(gameLogic.repetitionPerc);
            gameLogic.stars = getStars();
        }
        if (m_Texts != null && m_Texts.comps.TryGetValue("scoreLabel", out var score))
            score.text = (act?.score() ?? 0).ToString(CultureInfo.InvariantCulture);
        if (m_Texts != null && m_Texts.comps.TryGetValue("timeLeftLabel", out var left))
            left.text = act is { time: > 0 } ? TimeLeft(act.time - act.duration) : "";

        if (act == null || !act.isStarted || wasPaused) return;
        logic = act.rtLogic;
        if (angleTxt == null) return;
        bool show = Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.configData.show_angle ?? false;
        if (!show || act is not Game g || logic == null)
        {
            angleTxt.gameObject.SetActive(false);
            return;
        }
        var ci = CultureInfo.InvariantCulture;
        int R(float v) => (int)Math.Round(v, MidpointRounding.ToEven);
        int yorv = g.dataParams.Length > 0 ? logic.sensorSign(g.dataParams[0]) : 1;
        angleTxt.text = string.Concat(" (", "raw: ", R(logic.game_angle).ToString(ci), "; ", "angOffset: ", R(g.angOffset).ToString(ci), "; ",
            "flip_left: ", g.flip_left ? "True" : "False", "; ", "absValue: ", g.absValue ? "True" : "False", "; ",
            "offset: ", R(g.offset).ToString(ci), "; ", "from: ", R(g.from_angle).ToString(ci), "; ", "sign: ", g.sign.ToString(ci), "; ",
            "yorvSign: ", yorv.ToString(ci), ")", "\nlogic time: ", Math.Round(logic.time, 3).ToString(ci),
            "; video frame: ", (Base.instance?.videoMgr?.frame ?? 0).ToString(ci));
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() => _("EXERCISE_STARTS_IN");
}
