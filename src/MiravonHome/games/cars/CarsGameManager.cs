/*
 * Runs a steering game in which the player's car keeps its depth while road textures scroll and
 * traffic, hung on one slider object, moves past it. OnEnable sets the scene; until `initialized`
 * is true, TutorialUpdate drives the frames, and afterwards Update does. The way from one to the
 * other is SkipTutorial, ResetGame, Countdown and StartGame. MainCarMovement tests its contacts
 * each frame and tells a SelfDestroy car when it leaves the pass box, which is where points are
 * given through Score. Progress towards the goal comes back through checkNextLevel as more speed,
 * cars and lanes. The manager and the car share `carSpeed`, `defaultSpeed` and `lane`, and both
 * write them.
 */
using System.Collections;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Games.Cars;

public enum SIDE { LEFT = 0, RIGHT = 1 }

/// <summary>
/// The Cars game: the angle steers the player's car across a road that scrolls towards the viewer. Waves of cars come
/// from ahead, leaving at least one lane free: a car that passes behind without a crash gives 25 points, a car hit
/// costs 25 and slows the car down, and so do the grass verges. At a third and two thirds of the goal the road speeds
/// up, and from the third level it widens from three to five lanes.
/// The road's depth runs up the screen: a point's depth z is its world y, its side position its world x.
/// </summary>
public class CarsGameManager : Component
{
    public const string SceneTag = "scene";
    public const string PlayerTag = "Player";
    public const string EnemyTag = "enemyCar";
    public const string GrassTag = "grass";
    /// <summary>Oncoming cars are scaled 40 times: the collider depth 0.09 is 3.6 units of road.</summary>
    public const float TemplateScale = 40;

    public GameObject? texture1, texture2, passage, sideTexture1, sideTexture2;
    public GameObject?[] enemyCarPrefabs = Array.Empty<GameObject?>();
    public GameObject? carsSlider;
    public GameObject? lastSpawnedCar;
    public MainCarMovement? mainCarScript;
    public int maxParallelCars = 2;
    public int spawnedCars;
    public float carCooldown = 2;
    /// <summary>The depth of the oncoming cars' pass box (in template units).</summary>
    public float carCollider = 0.09f;
    public GamesManager? GameLogic;
    public KeyRtLogic? logic;
    public int difficulty = 1;
    public int level = 1;
    public bool initialized, doOncelvl2, doOncelvl3;
    /// <summary>
    /// The speed to reach, while `carSpeed` on the car is the speed it has now. ObstacleCars
    /// compares the two to decide whether the traffic comes closer or draws away.
    /// </summary>
    public float speed;
    public float _timer;
    public GameObject? countdownPanel;
    public bool gameStopped;
    public AudioSource? lastAudio;
    public bool debug;
    public Text? speedText;
    public SIDE lastSide = SIDE.LEFT;
    public bool gameEndForced, tutorialStarted, movementRight, movementLeft, changing, resetting;
    /// <summary>The angle of this frame after its limit.</summary>
    public float lastAngle;
    /// <summary>The game's object in the games scene; the content goes with it when the game ends.</summary>
    public GameObject? owner;

    /// <summary>
    /// Where the verges and the narrow road stood before addLanes moved them; the pieces are put
    /// back there when the change is over.
    /// </summary>
    private Vector3 side1At, side2At, texture1At;
    private bool tutorialFrameDone;

    private static ScrollableTexture? Scroller(GameObject? go) => go?.GetComponent<ScrollableTexture>();

    /// <summary>
    /// The lane must be set before createPositions, which reads it to choose the layout.
    /// `initialized` stays false at the end, so Update does not play the game until StartGame.
    /// </summary>
    protected override void OnEnable()
    {
        Time.timeScale = 1;
        var player = GameObject.FindWithTag(PlayerTag);
        mainCarScript ??= player?.GetComponent<MainCarMovement>();
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            owner = controller;
            logic = GameLogic?.PlayedLogic as KeyRtLogic;
            if (logic != null) logic.onTutorial = true;
        }
        maxParallelCars = 2;
        AllScrolls(0);
        texture1?.SetActive(true);
        texture2?.SetActive(false);
        passage?.SetActive(false);
        carCooldown = 2;
        if (mainCarScript != null)
        {
            mainCarScript.manager = this;
            mainCarScript.carSpeed = mainCarScript.defaultSpeed = 0;
            mainCarScript.lane = 1;
            mainCarScript.createPositions();
            mainCarScript.StopAllSounds();
            mainCarScript.idleEngine?.Play();
        }
        level = 1;
        lastSide = SIDE.LEFT;
        if (carsSlider == null)
        {
            carsSlider = new GameObject("slider");
            carsSlider.transform.SetParent(transform, false);
        }
        initialized = false;
    }

    private void AllScrolls(float s)
    {
        foreach (var go in new[] { texture1, texture2, sideTexture1, sideTexture2 })
            if (Scroller(go) is { } sc) sc.scrollSpeed = s;
    }

    /// <summary>A point's depth along the road.</summary>
    public static float Depth(GameObject go) => go.transform.position.Y;

    private float carSpeed { get => mainCarScript?.carSpeed ?? 0; set { if (mainCarScript != null) mainCarScript.carSpeed = value; } }
    private float defaultSpeed { get => mainCarScript?.defaultSpeed ?? 0; set { if (mainCarScript != null) mainCarScript.defaultSpeed = value; } }

    public static float DifficultySpeed(int difficulty) => difficulty switch { 1 => 2, 3 => 4.5f, _ => 3 };

    /// <summary>
    /// The speed is stored here and worked out again in ResetGame, because the how-to-play steps
    /// overwrite `defaultSpeed` in between. `chosen` keeps ResetGame from falling back to
    /// difficulty 2.
    /// </summary>
    public void SelectDifficulty(int difficulty)
    {
        this.difficulty = difficulty;
        defaultSpeed = DifficultySpeed(difficulty);
        carSpeed = 0;
        chosen = true;
    }

    /// <summary>Whether a level was pressed on the how-to-play card; none plays the medium one.</summary>
    public bool chosen;

    public void Score(int score)
    {
        if (GameLogic == null) return;
        // A penalty is dropped while the score is 0 or less, read from `logic` when there is one
        // and otherwise from GameLogic. With 25 points a loss of 25 still counts; with 0 it does
        // not.
        if (score < 0 && (logic?.score ?? GameLogic.score) <= 0) return;
        GameLogic.AddScore(score);
        if (logic != null) logic.score += score;
    }

    public void startTutorial() => tutorialStarted = true;

    private Routine? reset;

    public void SkipTutorial()
    {
        // A second request while the reset is still running is ignored, so two resets cannot run
        // side by side and start two countdowns.
        if (reset == null || reset.IsDone) reset = StartRoutine(ResetGame());
    }

    /// <summary>The limit of the angle: ±50°, ±75° at the third level.</summary>
    public static float Limit(float angle, int level)
    {
        float max = level >= 3 ? 75 : 50;
        return Math.Clamp(angle, -max, max);
    }

    protected override void Update()
    {
        if (owner != null && !owner.activeInHierarchy)
        {
            Destroy(gameObject);
            return;
        }
        // Opens the next TutorialUpdate: the flag lets one call through between two runs of this
        // method, however often the how-to-play asks.
        tutorialFrameDone = false;
        if (logic != null && mainCarScript != null)
        {
            // `gameStopped` makes each change of state act once. The source that was playing is
            // remembered on the stop, so that the same one goes on when the logic is started
            // again.
            if (logic.state == RealTimeLogic.State.STOPPED && !gameStopped)
            {
                lastAudio = mainCarScript.playingAudio();
                lastAudio?.Pause();
                gameStopped = true;
            }
            else if (logic.state == RealTimeLogic.State.STARTED && gameStopped)
            {
                lastAudio?.Play();
                gameStopped = false;
            }
        }
        // Once the game is ending, the traffic and sounds are cleared on each frame and nothing
        // below runs, so no car can be spawned or scored after the end.
        if (GameLogic is { exitingGame: true })
        {
            foreach (var car in GameObject.FindGameObjectsWithTag(EnemyTag)) Destroy(car);
            spawnedCars = 0;
            mainCarScript?.StopAllSounds();
            return;
        }
        if (!initialized) return;
        Steer();
        if (mainCarScript is { } m)
        {
            // The speed grows by 0.035 a frame: from 0 to 3 takes 86 frames, the last one covering
            // the remaining 0.025. Landing exactly on `speed` matters, because the traffic
            // approaches only when `carSpeed >= speed`. The grass is left out of both branches
            // since OnGrass slows the car itself.
            if (m.carSpeed < speed && !m.incident && !m.onGrass)
            {
                if (speed - m.carSpeed < 0.035f) m.carSpeed = speed;
                else m.carSpeed += 0.035f;
                m.movementSpeed = 0.2f;
            }
            else if (m.incident && !m.onGrass)
            {
                // After a crash the car loses 0.025 a frame until it is at 0.5 or just under, so
                // from 3 that takes about 100 frames. The sideways step of 0.01 instead of 0.2
                // leaves it hardly steerable meanwhile.
                if (m.carSpeed > 0.5f) m.carSpeed -= 0.025f;
                m.movementSpeed = 0.01f;
            }
        }
        ScrollingRoads();
        ObstacleCars();
        checkNextLevel();
        // Reaching the whole goal ends the game. `gameEndForced` keeps this to one run, and the
        // `exitingGame` branch above takes over from the next frame.
        if (GameLogic != null && GameLogic.repetitionPerc >= 1 && !gameEndForced)
        {
            var game = GameLogic.getGame() ?? GameLogic.currentGame;
            if (logic != null && game != null) logic.time = game.time - 3;
            GameLogic.exitingGame = true;
            gameEndForced = true;
            mainCarScript?.StopAllSounds();
        }
        if (debug && speedText != null)
            speedText.text = "Speed: " + Math.Round(carSpeed, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture) +
                "\nTime: " + _timer.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Steer()
    {
        lastAngle = Limit(logic?.lastAngle ?? 0, level);
        mainCarScript?.mainCarMovement(lastAngle, 6.5f);
    }

    public void ScrollingRoads()
    {
        // While lanes are being added, the road pieces travel with the slider and addLanes has set
        // their scrolling to 0; setting it here would move them twice.
        if (changing) return;
        float s = carSpeed / 1.25f;
        if (Scroller(level >= 3 ? texture2 : texture1) is { } on) on.scrollSpeed = s;
        if (Scroller(level >= 3 ? texture1 : texture2) is { } off) off.scrollSpeed = 0;
        if (Scroller(sideTexture1) is { } a) a.scrollSpeed = s;
        if (Scroller(sideTexture2) is { } b) b.scrollSpeed = s;
    }

    /// <summary>
    /// Moves the traffic and decides when a wave may come. Play and how-to-play both call it once a
    /// frame, and the cars need no movement of their own because they are children of the slider.
    /// </summary>
    public void ObstacleCars()
    {
        float dt = Time.deltaTime;
        if (carsSlider != null)
        {
            var p = carsSlider.transform.localPosition;
            // At full speed the cars come closer, at 2.95 units a second for a speed of 3. Below
            // it, after a crash or on the grass, they draw away at 2.5 units a second, so a car
            // that was hit leaves the pass box at the front, and LeftPlayer takes points for that.
            // During the road change the slider runs 5 faster than `carSpeed` to bring the wide
            // road in.
            if (carSpeed >= speed) p.Y -= (changing ? carSpeed + 5 : carSpeed - 0.05f) * dt;
            else p.Y += 2.5f * dt;
            carsSlider.transform.localPosition = p;
        }
        carCooldown -= dt;
        if (!(carCooldown < 0) || resetting) return;
        // Set before the checks below, so a refused wave waits a whole interval again: 5.2 seconds
        // at level 1, 5.9 at level 2 and 6.6 at level 3.
        carCooldown = level * 0.7f + 4.5f;
        // A destroyed car can still be referenced, hence the IsAlive test. While the last car
        // lives, a new wave needs at most three cars on the road and that last one below depth -1;
        // once it is gone, at most one car may be left.
        if (lastSpawnedCar != null && IsAlive(lastSpawnedCar))
        {
            if (!(spawnedCars <= 3 && Depth(lastSpawnedCar) < -1)) return;
        }
        else if (spawnedCars > 1) return;
        Wave();
    }

    private void Wave()
    {
        var side = lastSide;
        // The wave uses the side drawn last time, and this draw is for the next one. It is made
        // even when the wave is then given up for lack of lanes or templates.
        lastSide = GameRandom.Range(0, 2) == 0 ? SIDE.RIGHT : SIDE.LEFT;
        var positions = mainCarScript?.positions ?? new List<Vector3>();
        if (positions.Count == 0 || enemyCarPrefabs.Length == 0 || carsSlider == null) return;
        // Lanes are filled from one end of `positions`: with three lanes and two cars, LEFT takes
        // entries 0 and 1 and RIGHT takes 2 and 1. At least one lane stays free only while
        // `maxParallelCars` is below the number of lanes, so raise the two together.
        for (int i = 0; i < maxParallelCars && i < positions.Count; i++)
        {
            var template = enemyCarPrefabs[GameRandom.Range(0, enemyCarPrefabs.Length)];
            if (template == null) continue;
            var at = positions[side == SIDE.LEFT ? i : positions.Count - 1 - i];
            float r = GameRandom.Range(-0.8f, 0.5f);
            var car = Instantiate(template, carsSlider.transform);
            car.SetActive(true);
            car.tag = EnemyTag;
            // `at.Z` holds the player's depth, as createPositions stores it, so the car starts 9.2
            // to 10.5 units ahead. The random part keeps the cars of a wave from standing in one
            // straight line.
            car.transform.position = new Vector3(at.X, at.Z + 10 + r, 0);
            var self = car.GetComponent<SelfDestroy>() ?? car.AddComponent<SelfDestroy>();
            self.carsManager = this;
            spawnedCars++;
            lastSpawnedCar = car;
        }
    }

    /// <summary>
    /// Turns progress into a level, then runs the one-off changes of that level. Without a
    /// GamesManager the time played stands in for progress, with level 2 after 15 seconds and level
    /// 3 after 35.
    /// </summary>
    public void checkNextLevel()
    {
        if (GameLogic != null)
        {
            float p = GameLogic.repetitionPerc;
            // From difficulty 3 on, the first third leads straight to level 3 and its five lanes,
            // and the second third brings four cars at a time instead of another level.
            if (difficulty >= 3)
            {
                if (p >= 2 / 3f) maxParallelCars = 4;
                else if (p >= 1 / 3f) level = 3;
            }
            else if (p >= 2 / 3f) level = 3;
            else if (p >= 1 / 3f) level = 2;
        }
        else
        {
            _timer += Time.deltaTime;
            if (_timer > 35) level = 3;
            else if (_timer > 15) level = 2;
        }
        // The level is set again on each frame, so the flag is what keeps the speed from rising by
        // 0.5 every time. Setting `carSpeed` to the new speed as well avoids a moment below full
        // speed, in which the traffic would draw away.
        if (level == 3 && !doOncelvl3)
        {
            doOncelvl3 = true;
            StartRoutine(addLanes());
            speed += 0.5f;
            defaultSpeed = carSpeed = speed;
            maxParallelCars = 3;
            if (mainCarScript != null)
            {
                mainCarScript.lane = 2;
                mainCarScript.createPositions();
            }
        }
        if (level == 2 && !doOncelvl2)
        {
            doOncelvl2 = true;
            speed += 0.5f;
            defaultSpeed = carSpeed = speed;
            // Makes the pass box 6 units deep instead of 3.6, so a car of depth 2.2 leaves it 4.1
            // units from the player instead of 2.9.
            carCollider = 0.15f;
            if (difficulty >= 3 && mainCarScript != null)
            {
                maxParallelCars = 3;
                mainCarScript.lane = 2;
                mainCarScript.createPositions();
            }
        }
    }

    /// <summary>
    /// Swaps the narrow road for the wide one without a visible jump: the pieces are hung on the
    /// slider, ride towards the viewer with the traffic and are taken off once the wide road has
    /// arrived. `changing` is true throughout, which stops ScrollingRoads and speeds up the slider.
    /// </summary>
    public IEnumerator addLanes()
    {
        changing = true;
        passage?.SetActive(true);
        texture2?.SetActive(true);
        if (Scroller(texture1) is { } t1) t1.scrollSpeed = 0;
        side1At = sideTexture1?.transform.position ?? Vector3.Zero;
        side2At = sideTexture2?.transform.position ?? Vector3.Zero;
        texture1At = texture1?.transform.position ?? Vector3.Zero;
        foreach (var go in new[] { passage, texture2, sideTexture1, sideTexture2, texture1 })
            go?.transform.SetParent(carsSlider?.transform, true);
        if (Scroller(sideTexture1) is { } s1) s1.scrollSpeed = 0;
        if (Scroller(sideTexture2) is { } s2) s2.scrollSpeed = 0;
        // Waits until the wide road has come down to the depth where the narrow one stood. It
        // depends on ObstacleCars being called each frame, as that is what moves the slider.
        // Holding the cooldown at 5 keeps waves away until the road is in place.
        while (texture2 != null && texture2.transform.position.Y > texture1At.Y)
        {
            carCooldown = 5;
            yield return null;
        }
        mainCarScript?.createPositions();
        // Lets the next ObstacleCars call try a wave at once instead of waiting out the 5 seconds
        // held above.
        carCooldown = 0;
        texture1?.SetActive(false);
        foreach (var go in new[] { texture2, passage, sideTexture1, sideTexture2 })
            go?.transform.SetParent(transform, true);
        // The verges rode along and the wide road may have gone a little too far in its last
        // frame, so all three are set to the stored positions exactly.
        if (sideTexture1 != null) sideTexture1.transform.position = side1At;
        if (sideTexture2 != null) sideTexture2.transform.position = side2At;
        if (texture2 != null) texture2.transform.position = texture1At;
        float s = carSpeed / 1.25f;
        foreach (var go in new[] { texture2, sideTexture1, sideTexture2 })
            if (Scroller(go) is { } sc) sc.scrollSpeed = s;
        passage?.SetActive(false);
        changing = false;
    }

    /// <summary>
    /// Clears what the how-to-play left behind and puts the road back to three lanes. The countdown
    /// starts while this is still running: it needs 5.25 seconds and the rest here follows after
    /// 0.5, so `defaultSpeed` is ready when StartGame reads it. The waits use real time, so the
    /// time scale does not stretch them.
    /// </summary>
    public IEnumerator ResetGame()
    {
        resetting = true;
        yield return new WaitForSecondsRealtime(1.5f);
        foreach (var car in GameObject.FindGameObjectsWithTag(EnemyTag)) Destroy(car);
        StartRoutine(Countdown());
        yield return new WaitForSecondsRealtime(0.5f);
        resetting = false;
        maxParallelCars = 2;
        AllScrolls(0);
        if (texture1 != null)
        {
            // addLanes leaves the narrow road hidden on the slider, so it has to be taken off and
            // set back to the depth of the verges; otherwise it would keep moving with the
            // traffic.
            texture1.transform.SetParent(transform, true);
            var p = texture1.transform.position;
            texture1.transform.position = new Vector3(p.X, sideTexture1?.transform.position.Y ?? texture1At.Y, p.Z);
            texture1.SetActive(true);
        }
        texture2?.SetActive(false);
        passage?.SetActive(false);
        carCooldown = 2;
        level = 1;
        // Cars removed by the reset do not lower the count themselves, as SelfDestroy does that
        // only for cars behind the view. A count left over would hold back the first waves.
        spawnedCars = 0;
        doOncelvl3 = false;
        carCollider = 0.09f;
        tutorialStarted = false;
        if (mainCarScript != null)
        {
            mainCarScript.lane = 1;
            mainCarScript.waves = 0;
            mainCarScript.createPositions();
        }
        // No level pressed on the how-to-play card plays the medium one.
        if (!chosen) difficulty = 2;
        carSpeed = defaultSpeed = DifficultySpeed(difficulty);
    }

    public IEnumerator Countdown()
    {
        yield return new WaitForSecondsRealtime(0.15f);
        countdownPanel?.SetActive(true);
        yield return new WaitForSecondsRealtime(5.1f);
        countdownPanel?.SetActive(false);
        StartGame();
    }

    /// <summary>
    /// Hands the frames over from TutorialUpdate to Update. The car starts from 0 and gains speed
    /// up to `speed`, which is taken from the difficulty's speed set in ResetGame.
    /// </summary>
    public void StartGame()
    {
        if (logic != null) logic.onTutorial = false;
        mainCarScript?.StopAllSounds();
        speed = defaultSpeed;
        carSpeed = 0;
        initialized = true;
    }

    /// <summary>One frame of how-to-play step <paramref name="index"/>; a second call in the same frame does nothing.</summary>
    public void TutorialUpdate(int index)
    {
        if (GameLogic is { exitingGame: true } || tutorialFrameDone || initialized) return;
        tutorialFrameDone = true;
        tutorialStarted = true;
        Steer();
        if (mainCarScript is { } m)
        {
            if (m.carSpeed < speed && !m.incident && !m.onGrass)
            {
                if (speed - m.carSpeed < 0.035f) m.carSpeed = m.defaultSpeed;
                else m.carSpeed += 0.035f;
                m.movementSpeed = 0.2f;
            }
            else if (m.incident && !m.onGrass)
            {
                if (m.carSpeed > 0.5f) m.carSpeed -= 0.03f;
                else if (m.carSpeed > 0.1f) m.carSpeed -= 0.01f;
                m.movementSpeed = 0.01f;
            }
        }
        ScrollingRoads();
        switch (index)
        {
            case 0:
                float x = mainCarScript?.transform.localPosition.X ?? 0;
                // The car must have been on both sides of the middle. Its target is the angle
                // divided by 10, so an angle a little over 10° each way is enough.
                if (x > 1) movementRight = true;
                if (x < -1) movementLeft = true;
                if (!doOncelvl3)
                {
                    // `doOncelvl3` serves here as a switch between steps: step 0 sets it, step 2
                    // clears it as it starts the wide road, and step 3 sets it again as it asks
                    // for the reset. Step 2 widens the road only if step 0 has run before it.
                    doOncelvl3 = true;
                    carSpeed = 0;
                    defaultSpeed = 2;
                }
                break;
            case 1:
                ObstacleCars();
                break;
            case 2:
                level = 3;
                ObstacleCars();
                if (doOncelvl3)
                {
                    doOncelvl3 = false;
                    StartRoutine(addLanes());
                    speed += 0.5f;
                    defaultSpeed = carSpeed = speed;
                    maxParallelCars = 3;
                    carCollider = 0.15f;
                    if (mainCarScript != null)
                    {
                        mainCarScript.lane = 2;
                        mainCarScript.createPositions();
                    }
                }
                break;
            case 3:
                ObstacleCars();
                if (!doOncelvl3)
                {
                    doOncelvl3 = true;
                    SkipTutorial();
                }
                break;
        }
    }
}

public enum carSTATE { IDLE = 0, ACCELERATING = 1, ON_GRASS = 2, INCIDENTED = 3, GOING_AT_MAX = 4 }

/// <summary>
/// The player's car: follows the angle across the road, meets the oncoming cars (a crash flashes it red), slows on the
/// grass and counts the waves that pass it cleanly; its engine sound follows its state.
/// </summary>
public class MainCarMovement : Component
{
    public carSTATE state = carSTATE.IDLE;
    public float[] xOffsets = { -4.25f, -2.75f, -1.25f, -5.75f, 0.25f };
    public List<Vector3> positions = new();
    public float carSpeed, defaultSpeed;
    /// <summary>
    /// Selects the layout and is not the lane the car is in: 2 means five lanes, any other value
    /// three. Call createPositions after changing it.
    /// </summary>
    public int lane = 1;
    public bool incident;
    public float movementSpeed = 0.2f;
    public int waves;
    public bool onGrass, checkTrigger;
    public SpriteRenderer? carMaterial;
    public AudioSource? acceleratingEngine, atMaxVelocityEngine, idleEngine, slowDownEngine, slowDownGrass, ReAcceleratingEngine, crashSound;
    public CarsGameManager? manager;
    /// <summary>The car's body (width, depth) and the road's half width on each side of its middle at three and five lanes.</summary>
    public Vector2 body = new(1.1f, 2.2f);
    public float roadHalf3 = 2.25f, roadHalf5 = 3.75f;

    /// <summary>
    /// The cars overlapping the player now and those inside the pass box. They remember the last
    /// frame, so Contacts can tell a new hit or a departure from a state that goes on.
    /// </summary>
    private readonly HashSet<GameObject> touching = new(), inTrigger = new();
    private bool accStarted;

    protected override void Awake()
    {
        lane = 1;
        carMaterial ??= GetComponent<SpriteRenderer>();
        createPositions();
        StopAllSounds();
    }

    public void createPositions()
    {
        // Each entry packs two things for the spawning of cars: X is the lane's side position and
        // Z the player's depth on the road. The entries are therefore not world positions to place
        // something at directly.
        var at = transform.position;
        int[] order = lane == 2 ? new[] { 4, 0, 1, 2, 3 } : new[] { 0, 1, 2 };
        positions = order.Select(i => new Vector3(xOffsets[i], -0.75f, at.Y)).ToList();
    }

    /// <summary>The target side position of the angle: angle ÷ 10 (−5 … 5 at ±50°).</summary>
    public static float TargetX(float inputDir, float max) => (inputDir + 65) / 130 * 2 * max - max;

    public void mainCarMovement(float inputDir, float max)
    {
        var p = transform.localPosition;
        float target = TargetX(inputDir, max);
        // Moves towards the target by at most `movementSpeed` a call: at 0.2 the way from 0 to 5
        // takes 25 calls, at 0.01 it takes 500. This is how a crash or the grass makes the
        // steering heavy.
        float dx = Math.Clamp(target - p.X, -movementSpeed, movementSpeed);
        transform.localPosition = new Vector3(p.X + dx, p.Y, p.Z);
    }

    private IEnumerable<AudioSource?> Sources() => new[] { idleEngine, slowDownEngine, acceleratingEngine, ReAcceleratingEngine, atMaxVelocityEngine, slowDownGrass, crashSound };

    public void StopAllSounds()
    {
        foreach (var s in Sources())
        {
            if (s == null) continue;
            s.Stop();
            s.enabled = false;
        }
        accStarted = false;
    }

    public AudioSource? playingAudio() => Sources().FirstOrDefault(s => s is { isPlaying: true });

    /// <summary>
    /// A source that is enabled counts as on even after its clip has ended. A sound without a loop,
    /// such as the crash, is thus not started again by Only until StopAllSounds has disabled it.
    /// </summary>
    private static bool On(AudioSource? s) => s != null && (s.enabled || s.isPlaying);

    private void Only(AudioSource? s, bool loop)
    {
        if (s == null || On(s)) return;
        StopAllSounds();
        s.enabled = true;
        s.loop = loop;
        s.Play();
    }

    protected override void Update()
    {
        // Speed goes before the states set elsewhere: with a `defaultSpeed` of 3, a car at 2.4 is
        // ACCELERATING whatever was set, while at 2.6 the state from Contacts, Flash or the engine
        // routine stands. Contacts comes last, so its states are heard from the next frame on.
        if (carSpeed == 0) state = carSTATE.IDLE;
        else if (carSpeed > 0 && carSpeed < defaultSpeed - 0.5f) state = carSTATE.ACCELERATING;
        switch (state)
        {
            case carSTATE.IDLE:
                if (idleEngine != null) idleEngine.enabled = true;
                break;
            case carSTATE.ACCELERATING:
                if (!On(acceleratingEngine) && !accStarted)
                {
                    // Must come before the routine starts, because StopAllSounds clears
                    // `accStarted` and the routine sets it to mark itself as running.
                    StopAllSounds();
                    StartRoutine(AccEngineSound());
                }
                break;
            case carSTATE.ON_GRASS:
                Only(slowDownGrass, false);
                break;
            case carSTATE.INCIDENTED:
                Only(crashSound, false);
                break;
            case carSTATE.GOING_AT_MAX:
                Only(atMaxVelocityEngine, true);
                break;
        }
        Contacts();
    }

    public IEnumerator AccEngineSound()
    {
        accStarted = true;
        if (acceleratingEngine != null)
        {
            acceleratingEngine.enabled = true;
            acceleratingEngine.Play();
        }
        // Waits for the length of the clip, or one second without one. If the car is still
        // ACCELERATING by then, the steady engine sound takes over.
        yield return new WaitForSecondsRealtime(acceleratingEngine?.clip?.length ?? 1);
        if (acceleratingEngine != null) acceleratingEngine.enabled = false;
        accStarted = false;
        if (state == carSTATE.ACCELERATING) state = carSTATE.GOING_AT_MAX;
    }

    /// <summary>The contacts of this frame: the oncoming cars met, the grass under the car, the cars leaving its pass box.</summary>
    private void Contacts()
    {
        if (manager == null) return;
        var me = transform.position;
        float half = manager.level >= 3 || lane == 2 ? roadHalf5 : roadHalf3;
        float middle = transform.parent?.position.X ?? 0;
        // The car is on the grass when its outer edge is more than 0.35 past the road. With the
        // default sizes that is 2.05 units from the middle on three lanes and 3.55 on five.
        bool grass = Math.Abs(me.X - middle) + body.X / 2 > half + 0.35f;
        if (grass) OnGrass();
        else if (onGrass)
        {
            onGrass = false;
            state = carSTATE.ACCELERATING;
        }
        float passDepth = manager.carCollider * CarsGameManager.TemplateScale;
        foreach (var car in GameObject.FindGameObjectsWithTag(CarsGameManager.EnemyTag))
        {
            var self = car.GetComponent<SelfDestroy>();
            if (self == null) continue;
            var c = car.transform.position;
            // Two boxes overlap when their middles are closer than half the sum of their sizes,
            // here 1.1 across and 2.2 along for two cars of the default size.
            bool hit = Math.Abs(c.X - me.X) < (body.X + self.size.X) / 2 && Math.Abs(c.Y - me.Y) < (body.Y + self.size.Y) / 2;
            // Add returns true only for a car not yet in the set, so one contact gives one crash
            // however many frames it lasts.
            if (hit && touching.Add(car)) Crash();
            else if (!hit) touching.Remove(car);
            // The pass box spans the road across, the oncoming cars' depth along.
            bool inside = Math.Abs(c.Y - me.Y) < (passDepth + self.size.Y) / 2;
            if (inside) inTrigger.Add(car);
            else if (inTrigger.Remove(car))
            {
                // The sign tells where the car went: about -2.9 when it fell behind the player,
                // about 2.9 when it drew away in front, with the default depths.
                self.LeftPlayer(c.Y - me.Y);
                WaveLeft();
            }
        }
        // Cars can be destroyed while still in these sets; without this, dead objects would pile
        // up in them.
        touching.RemoveWhere(g => !IsAlive(g));
        inTrigger.RemoveWhere(g => !IsAlive(g));
    }

    private void OnGrass()
    {
        state = carSTATE.ON_GRASS;
        // The speed falls no further than about a third of `defaultSpeed`, for example about 1.05
        // of 3, so the car can always drive back. The sideways step shrinks from 0.2 to about 0.01
        // in 19 frames.
        if (carSpeed > 0.35f * defaultSpeed) carSpeed -= 0.015f;
        if (movementSpeed > 0.017f) movementSpeed -= 0.01f;
        onGrass = true;
    }

    private void Crash()
    {
        state = carSTATE.INCIDENTED;
        StartRoutine(Flash(0.25f));
    }

    private void WaveLeft()
    {
        // The cars of one wave leave the box one by one within a short time, so the 1.5 seconds of
        // `checkTrigger` count them as a single wave. Waves that leave during a crash or on the
        // grass do not count.
        if (checkTrigger || onGrass || incident) return;
        checkTrigger = true;
        waves++;
        StartRoutine(ClearCheck());
    }

    private IEnumerator ClearCheck()
    {
        yield return new WaitForSeconds(1.5f);
        checkTrigger = false;
    }

    public static readonly Color Emission = Color.FromBytes(255, 90, 80);

    public IEnumerator Flash(float timing)
    {
        // `incident` lasts as long as the blinking: with a timing of 0.25 that is 0.2 + 5 × 0.5 +
        // 0.2 = 2.9 seconds. The manager keeps the car slow for this time and lets it gain speed
        // afterwards.
        incident = true;
        state = carSTATE.INCIDENTED;
        yield return new WaitForSeconds(0.2f);
        for (int i = 0; i < 5; i++)
        {
            if (carMaterial != null) carMaterial.color = Emission;
            yield return new WaitForSeconds(timing);
            if (carMaterial != null) carMaterial.color = Color.white;
            yield return new WaitForSeconds(timing);
        }
        yield return new WaitForSeconds(0.2f);
        incident = false;
        state = carSTATE.ACCELERATING;
    }
}

/// <summary>An oncoming car: gone once behind the view; leaving the player's pass box it scores.</summary>
public class SelfDestroy : Component
{
    public CarsGameManager? carsManager;
    public bool passed;
    /// <summary>The car's body (width, depth).</summary>
    public Vector2 size = new(1.1f, 2.2f);

    protected override void Update()
    {
        if (transform.position.Y < -8)
        {
            // Frees a place in the count that ObstacleCars checks before the next wave.
            if (carsManager != null) carsManager.spawnedCars--;
            Destroy(gameObject);
        }
    }

    /// <summary>The car left the player's pass box <paramref name="ahead"/> units in front of the player's car.</summary>
    public void LeftPlayer(float ahead)
    {
        if (carsManager == null) return;
        // Nothing is scored in the how-to-play. Without a KeyRtLogic, the time before StartGame
        // counts as such.
        bool tutorial = carsManager.logic?.onTutorial ?? !carsManager.initialized;
        // A car leaves at the front when the player has lost speed, by a crash or on the grass,
        // and that costs 25 for each such car. `passed` lets a car score once, so coming back and
        // passing later earns nothing.
        if (ahead > 1.5f && !tutorial && !passed)
        {
            carsManager.Score(-25);
            passed = true;
        }
        if (ahead < -0.5f && !passed && !tutorial)
        {
            carsManager.Score(25);
            passed = true;
        }
    }
}

/// <summary>Scenery beside the road: drifts past with the car once the tutorial or the play has begun.</summary>
public class RoadScrollingDown : Component
{
    public CarsGameManager? carsManager;

    protected override void Start() => carsManager ??= GameObject.FindWithTag(CarsGameManager.SceneTag)?.GetComponent<CarsGameManager>();

    protected override void Update()
    {
        if (carsManager == null || !(carsManager.tutorialStarted || carsManager.initialized)) return;
        float v = carsManager.mainCarScript?.carSpeed ?? 0;
        var p = transform.position;
        // Even a car that stands still gets a slow drift of 0.1 units a second; at speed 3 the
        // scenery passes at 4.5.
        p.Y += Time.deltaTime * (v <= 0.1f ? -0.1f : -1.5f * v);
        transform.position = p;
    }
}

/// <summary>The two lights of a police car, flashing in turn.</summary>
public class PoliceCarLight : Component
{
    public GameObject? firstLight, secondLight;
    public bool doOnce;
    private Routine? running;

    protected override void Start()
    {
        firstLight?.SetActive(false);
        secondLight?.SetActive(false);
    }

    protected override void Update()
    {
        // Starts a new round only when the last has ended, so the rounds follow each other and do
        // not pile up. Each lasts 8 seconds and ends with the second light on, which stays lit
        // through the first half second of the next.
        if (running == null || running.IsDone) running = StartRoutine(Lights());
    }

    private IEnumerator Lights()
    {
        for (int i = 0; i < 8; i++)
        {
            yield return new WaitForSeconds(0.5f);
            firstLight?.SetActive(true);
            secondLight?.SetActive(false);
            yield return new WaitForSeconds(0.5f);
            firstLight?.SetActive(false);
            secondLight?.SetActive(true);
        }
    }
}
