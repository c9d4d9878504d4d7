using System.Collections;
using System.Numerics;
using Platform.Physics2D;

namespace MiravonHome.Games.Flowers;

/// <summary>
/// Flowers: the patient's tilt swings a tool over a vase; each swing into the vase and back out is one step of work:
/// digging with the shovel, sowing the seed, watering with the can, and then a flower grows. Each stage needs one to
/// three swings, more as the patient progresses; six flowers make the game, which ends itself 1 s after the sixth.
/// No how-to-play and no countdown: play starts when a level is chosen.
/// </summary>
public class FlowersGameManager : Component
{
    public const string ToolColliderName = "targetCollider";
    public static readonly Vector3 SeedAt = new(2, 4.5f, 0);

    public GameObject? movingObj;
    public GameObject? shovel, seed, wateringCan;
    public GameObject? vase, seedClump;
    public AudioSource? waterAudio, digAudio;
    public ParticleSystem? soilPuff;
    public int flowersGrown;
    public float angValue;
    public int scoreValue = 50;
    public bool gameEndForced;
    public int currFlowerlevel;
    public int stepsMaxNeeded = 3;
    public int currStepsNeeded = 1, currStep;
    public float flowerGrowsInSec = 4;
    public bool growingFlower;
    public GamesManager? GameLogic;
    public KeyRtLogic? logic;
    public int difficulty = 2;
    public bool initialized;

    private Game? game;

    protected override void OnEnable()
    {
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            game = GameLogic?.PlayedGame;
            logic = GameLogic?.PlayedLogic as KeyRtLogic;
        }
        if (GameLogic != null) GameLogic.repetitionsIdealDefault = 6;
        StopAllRoutines();
        currFlowerlevel = 0;
        growingFlower = false;
        flowerGrowsInSec = 4;
        currStepsNeeded = 1;
        currStep = 0;
        gameEndForced = false;
        flowersGrown = 0;
        initialized = false;
        SetToolCollider(true);
    }

    /// <summary>The level chosen on the scene's controls: 1, 2 or 3 (at most 2, 3 or 3 swings a stage); play starts.</summary>
    public void SelectDifficulty(int _difficulty)
    {
        if (_difficulty is 1 or 2 or 3)
        {
            difficulty = _difficulty;
            stepsMaxNeeded = _difficulty == 1 ? 2 : 3;
        }
        else stepsMaxNeeded = 3;
        initialized = true;
        init();
    }

    public void init()
    {
        // The tool comes up where the angle holds it, not where the last game left it.
        if (movingObj != null) movingObj.transform.localEulerZ = SwingAngle(logic?.lastAngle ?? 0);
        movingObj?.SetActive(true);
        shovel?.SetActive(true);
        vase?.SetActive(true);
        var v = vase?.GetComponent<Vase>();
        if (v != null)
        {
            if (v.trigger != null) v.trigger.enabled = true;
            // The way back out is armed only by a swing in: both armed at once would each turn the other off.
            if (v.resetTrigger != null) v.resetTrigger.enabled = false;
            v.collisionCallbackListener = collisionFlowerCallback;
        }
        seed?.SetActive(false);
        wateringCan?.SetActive(false);
        seedClump?.SetActive(false);
    }

    protected override void Update()
    {
        if (!initialized) return;
        angValue = SwingAngle(logic?.lastAngle ?? 0);
        if (movingObj != null) movingObj.transform.localEulerZ = angValue;
        if (GameLogic != null) GameLogic.repetitionPerc = Percentage(currStep, currStepsNeeded, currFlowerlevel, flowersGrown, GameLogic.repetitionsIdealDefault);
        setNewDiffSteps();
        if (GameLogic != null && GameLogic.repetitionPerc >= 1 && !gameEndForced)
        {
            game ??= GameLogic.PlayedGame;
            if (logic != null && game != null) logic.time = game.time - 1;
            gameEndForced = true;
        }
        Water();
    }

    /// <summary>The tool's swing for an angle: below −5° it stops at −5°; 355° and above reads as 25°.</summary>
    public static float SwingAngle(float lastAngle) => lastAngle < -5 ? -5 : lastAngle >= 355 ? 25 : lastAngle;

    /// <summary>Each stage a third of a flower, <paramref name="flowers"/> of them the whole.</summary>
    public static float Percentage(int step, int stepsNeeded, int level, int grown, int flowers) =>
        ((step / (float)stepsNeeded + level) / 3f + grown) / flowers;

    private void Water()
    {
        var effect = wateringCan != null && wateringCan.transform.childCount > 0 ? wateringCan.transform.GetChild(0).gameObject : null;
        float z = movingObj?.transform.localEulerZ ?? 0;
        z = ((z % 360) + 360) % 360;
        if (wateringCan is { activeSelf: true } && z < 30)
        {
            if (effect != null && !effect.activeSelf)
            {
                effect.SetActive(true);
                effect.GetComponent<ParticleSystem>()?.Play();
                waterAudio?.Play();
            }
        }
        else
        {
            effect?.SetActive(false);
            waterAudio?.Stop();
        }
    }

    public void setNewDiffSteps()
    {
        if (currStepsNeeded >= stepsMaxNeeded || GameLogic == null) return;
        float perc = GameLogic.repetitionPerc;
        if (perc >= 2f / 3 && currStepsNeeded == 2) currStepsNeeded = 3;
        else if (perc >= 1f / 3 && currStepsNeeded == 1) currStepsNeeded = 2;
    }

    public void Score(int score)
    {
        if (GameLogic == null) return;
        GameLogic.AddScore(score);
        if (logic != null) logic.score += score;
    }

    /// <summary>One swing into the vase.</summary>
    public void collisionFlowerCallback()
    {
        Score(scoreValue);
        checkCurrFlowersSteps();
        if (!growingFlower) StartRoutine(setNewItems());
    }

    public void checkCurrFlowersSteps()
    {
        currStep += 1;
        if (currFlowerlevel == 1) DropSeed();
        else if (currFlowerlevel == 0)
        {
            soilPuff?.Play();
            digAudio?.Play();
            vase?.GetComponent<Vase>()?.setDig(currStep - 1);
        }
        currFlowerlevel += currStep / currStepsNeeded;
        if (currStep == currStepsNeeded) currStep = 0;
        if (currFlowerlevel == 2 && currStep == 0) StartRoutine(setClumpActive());
        if (currFlowerlevel == 3)
        {
            currFlowerlevel = 0;
            flowersGrown += 1;
            StartRoutine(showingFlower(currStepsNeeded, flowerGrowsInSec));
        }
    }

    private void DropSeed()
    {
        if (seed == null) return;
        seed.transform.localPosition = SeedAt;
        var body = seed.GetComponent<Rigidbody2D>();
        if (body != null) body.gravityScale = 1.5f;
    }

    public IEnumerator setClumpActive()
    {
        yield return new WaitForSeconds(1);
        seedClump?.SetActive(true);
    }

    public IEnumerator setNewItems()
    {
        yield return new WaitForSeconds(1);
        hideAllItems();
        if (currFlowerlevel == 2) wateringCan?.SetActive(true);
        else if (currFlowerlevel == 1 && seed != null)
        {
            seed.SetActive(true);
            seed.transform.localPosition = SeedAt;
            var body = seed.GetComponent<Rigidbody2D>();
            if (body != null)
            {
                body.gravityScale = 0;
                // A seed that fell keeps no speed of its fall.
                body.velocity = Vector2.Zero;
            }
        }
        else if (currFlowerlevel == 0) shovel?.SetActive(true);
    }

    public IEnumerator showingFlower(int flowerIndex, float timeMax)
    {
        growingFlower = true;
        SetToolCollider(false);
        hideAllItems();
        seedClump?.SetActive(true);
        yield return new WaitForSeconds(1);
        var v = vase?.GetComponent<Vase>();
        if (v != null) v.StartRoutine(v.showFlower(flowerIndex, timeMax));
        yield return new WaitForSeconds(timeMax);
        SetToolCollider(true);
        growingFlower = false;
        seedClump?.SetActive(false);
        StartRoutine(setNewItems());
    }

    public void hideAllItems()
    {
        shovel?.SetActive(false);
        seed?.SetActive(false);
        wateringCan?.SetActive(false);
    }

    private void SetToolCollider(bool on)
    {
        var c = movingObj?.transform.Find(ToolColliderName)?.GetComponent<Collider2D>();
        if (c != null) c.enabled = on;
    }
}
