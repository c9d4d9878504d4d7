using System.Collections;
using System.Numerics;

namespace MiravonHome.Games.Labirinth;

/// <summary>
/// The Labirinth game: the two angles of the pointer tilt the maze shown, a ball rolls through it under the scene's
/// physics, items score when the ball touches them and every maze finished scores and brings the next one. On the
/// object tagged "scene" of the game's content.
/// </summary>
public class LabirinthGameManager : Component
{
    public const string SceneTag = "scene";
    public const float MaxInput = 65, MaxTilt = 30, Follow = 0.05f;
    public const int ItemPoints = 50, MazePoints = 150;

    public GamesManager? GameLogic;
    public FrontalPlaneMovRTLogic? logic;
    public List<GameObject> easyMazes = new(), mediumMazes = new(), hardMazes = new();
    public GameObject? currentMaze;
    public GameObject? ballPlayer;
    public GameObject? ballReference;
    public Vector2 inputs;
    public GameObject? countdownPanel;
    public GameObject? successImg;
    public bool moveR, moveL, moveUp, moveDown, movePhase;
    public bool doOnce, gameEndForced, initialized;
    public int difficulty = 1;
    public bool tutorialSteps;

    protected override void OnEnable()
    {
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            logic = GameLogic?.getLogic() as FrontalPlaneMovRTLogic;
        }
        if (logic != null) logic.onTutorial = true;
    }

    protected override void Update()
    {
        if (!initialized || GameLogic == null || GameLogic.exitingGame) return;
        ReadInputs();
        TurnMaze();
        if (!gameEndForced && GameLogic.repetitionPerc >= 1)
        {
            GameLogic.EndEarly(1);
            gameEndForced = true;
        }
    }

    protected override void LateUpdate() => FrameBoard();

    private Vector3? cameraHome;

    /// <summary>
    /// Places the camera over the shown maze. During the how-to-play the bundle's own place keeps the board beside the
    /// card on the left; in play the camera moves over the maze's centre, so the board stands in the middle of the
    /// window, drawn in as close as its margins allow; where the window is too narrow (portrait) the camera draws back
    /// along its view until the board fits.
    /// </summary>
    public void FrameBoard()
    {
        var cam = Camera3D.main;
        if (cam == null || currentMaze == null || !currentMaze.activeInHierarchy) return;
        cameraHome ??= cam.transform.position;
        var place = cameraHome.Value;
        if (!tutorialSteps && initialized) place.X = currentMaze.transform.position.X;
        var maze = currentMaze.GetComponent<LabirinthMaze>();
        var screen = Platform.Ui.UiSystem.ScreenSize;
        var back = -cam.transform.forward;
        cam.transform.position = place;
        if (maze == null || screen.X <= 0 || screen.Y <= 0) return;
        float hw = maze.columns * maze.cell / 2 + 0.2f, hd = maze.rows * maze.cell / 2 + 0.2f;
        var centre = currentMaze.transform.position;
        // The board's box from its base to its walls' tops.
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = centre + new Vector3((i & 1) == 0 ? -hw : hw, (i & 4) == 0 ? -0.7f : maze.wallHeight, (i & 2) == 0 ? -hd : hd);
        float margin = 0.06f * MathF.Min(screen.X, screen.Y);
        // The game page's bar (progress, time, points, pause) takes the top of the window.
        float top = MathF.Max(margin, TopBar * screen.Y);
        // In play the board fills the window as far as the margins allow (an easy maze is small).
        if (!tutorialSteps && initialized)
            for (int step = 0; step < 48 && Fits(cam, corners, screen, margin, top); step++)
                cam.transform.position -= back * 0.25f;
        for (int step = 0; step < 160 && !Fits(cam, corners, screen, margin, top); step++)
            cam.transform.position += back * 0.25f;
    }

    /// <summary>The share of the window's height the game page's bar covers, with its gap below.</summary>
    public const float TopBar = 0.2f;

    private static bool Fits(Camera3D cam, ReadOnlySpan<Vector3> corners, Vector2 screen, float margin, float top)
    {
        foreach (var c in corners)
        {
            var p = cam.WorldToScreenPoint(c);
            if (p.Z <= 0 || p.X < margin || p.X > screen.X - margin || p.Y < top || p.Y > screen.Y - margin) return false;
        }
        return true;
    }

    private void ReadInputs() => inputs = ClampInputs(logic?.lastAngles ?? Vector2.Zero);

    /// <summary>The pointer's angles, each held to ±65°.</summary>
    public static Vector2 ClampInputs(Vector2 a) => new(Math.Clamp(a.X, -MaxInput, MaxInput), Math.Clamp(a.Y, -MaxInput, MaxInput));

    /// <summary>The maze's target turn for the inputs: about x by the y angle, about z against the x angle, at most 30°.</summary>
    public static Vector3 TargetEuler(Vector2 inputs) =>
        new(Math.Clamp(inputs.Y, -MaxTilt, MaxTilt), 0, Math.Clamp(-inputs.X, -MaxTilt, MaxTilt));

    private void TurnMaze()
    {
        if (currentMaze == null) return;
        var t = TargetEuler(inputs);
        var target = Transform.FromEuler(t.X, t.Y, t.Z);
        currentMaze.transform.localRotation = Quaternion.Normalize(Quaternion.Lerp(currentMaze.transform.localRotation, target, Follow));
    }

    public void SelectDifficulty(int _difficulty) => difficulty = _difficulty is >= 1 and <= 3 ? _difficulty : 2;

    public void Score(int value)
    {
        if (tutorialSteps || GameLogic == null) return;
        GameLogic.AddScore(value);
        if (logic != null) logic.score += value;
    }

    public void NextLevel()
    {
        Score(MazePoints);
        // During the tutorial the finish is what the success picture waits for.
        if (tutorialSteps && successImg != null) successImg.SetActive(true);
        int level = difficulty switch
        {
            1 => 1,
            3 => 3,
            _ => (GameLogic?.repetitionPerc ?? 0) < 2f / 3f ? 2 : 3,
        };
        StartRoutine(GenerateLevel(level));
    }

    public void Tutorial(int index)
    {
        if (index < 0) return;
        ReadInputs();
        TurnMaze();
        switch (index)
        {
            case 0:
                if (!doOnce)
                {
                    tutorialSteps = true;
                    StartRoutine(GenerateLevel(1));
                    doOnce = true;
                }
                if (inputs.X > 5) moveL = true;
                if (inputs.X < -5) moveR = true;
                if (inputs.Y > 5) moveUp = true;
                if (inputs.Y < -5) moveDown = true;
                if (moveL && moveR && moveUp && moveDown) movePhase = true;
                break;
            case 1:
                if (doOnce && currentMaze != null)
                {
                    PlaceBall();
                    doOnce = false;
                }
                break;
            case 2:
                if (!doOnce)
                {
                    tutorialSteps = false;
                    StartRoutine(Countdown());
                    doOnce = true;
                }
                break;
        }
    }

    public void SkipTutorial()
    {
        tutorialSteps = false;
        StartRoutine(Countdown());
    }

    public void StartGame()
    {
        if (currentMaze != null) currentMaze.SetActive(false);
        if (ballReference != null) Destroy(ballReference);
        ballReference = null;
        initialized = true;
        if (logic != null) logic.onTutorial = false;
        StartRoutine(GenerateLevel(difficulty));
    }

    public IEnumerator GenerateLevel(int level)
    {
        yield return new WaitForSeconds(0.75f);
        if (ballReference != null)
        {
            Destroy(ballReference, 0.1f);
            ballReference = null;
        }
        if (currentMaze != null) currentMaze.SetActive(false);
        var list = level switch { 1 => easyMazes, 2 => mediumMazes, _ => hardMazes };
        if (list.Count == 0)
        {
            Debug.LogError("Labirinth: no maze of level " + level);
            yield break;
        }
        currentMaze = list[GameRandom.Range(0, list.Count)];
        currentMaze.SetActive(true);
        foreach (var star in currentMaze.GetComponentsInChildren<StarBehaviour>(true)) star.gameObject.SetActive(true);
        if (!tutorialSteps) PlaceBall();
    }

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 0.25f, StartGame);

    /// <summary>A new ball at the shown maze's start point, unturned, riding on the maze.</summary>
    private void PlaceBall()
    {
        if (ballPlayer == null || currentMaze == null) return;
        var start = StartPoint(currentMaze);
        if (start == null)
        {
            Debug.LogError("Labirinth: the maze " + currentMaze.name + " has no StartPoint");
            return;
        }
        var ball = Instantiate(ballPlayer, currentMaze.transform);
        ball.transform.SetPositionAndRotation(start.transform.position, Quaternion.Identity);
        ball.SetActive(true);
        ballReference = ball;
    }

    private static GameObject? StartPoint(GameObject maze)
    {
        foreach (var t in maze.transform.Children)
        {
            if (!t.gameObject.activeInHierarchy) continue;
            if (t.gameObject.name == "StartPoint") return t.gameObject;
            if (StartPoint(t.gameObject) is { } deeper) return deeper;
        }
        return null;
    }
}
