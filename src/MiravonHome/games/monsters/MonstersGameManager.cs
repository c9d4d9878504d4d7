/*
 * Runs the spotlight game, from the how-to-play boards to the last find. Before play, Tutorial
 * drives each frame for the guide; StartGame then sets initialized and Update takes over, both
 * using pointMonster, MoveLight, Found and Spot. A board starts in newMonster, which builds the
 * shelves, picks targets and shows them while the light is off. Dwell gathers in accumulator, and
 * above 1 it becomes a find, which in play leads to the next board. Shelf indexes in targetIndexes
 * and monster ids differ by one, as ids start at 1.
 */
using System.Collections;
using System.Numerics;
using Platform.Physics3D;
using Platform.Ui;

namespace MiravonHome.Games.Monsters;

/// <summary>
/// The Monsters game: the two angles move a spotlight over a wall of shelves. Each board first shows the monster to
/// find in full light; then the patient holds the spotlight on it until a second of dwell has gathered (50 points),
/// and the next board follows. The wall grows by a row or a column every 8 or 10 finds; the game ends at 6 finds a
/// level. In the how-to-play a ghost chases the light, and catching it costs points and dwell.
/// </summary>
public class MonstersGameManager : Component
{
    public const string TargetTag = "targetMonster";
    public const string GhostTag = "enemyCar";
    public const string Untagged = "Untagged";

    public int scoreValue = 50;
    public float tempX, tempY;
    public Sprite? mensolaSx, mensolaFront, mensolaDx;
    public GameObject? mensolaPrefab;
    public GameObject? container;
    /// <summary>The container's rectangle in world units.</summary>
    public Vector2 containerSize = new(23, 12.6f);
    public GameObject? ghost;
    public GameObject? countdownPanel;
    public MonstersSpot? pointLight;
    public int numColumns = 5, numRows = 5;
    /// <summary>
    /// Alternates the growth of the wall: a row first, then a column, and so on.
    /// </summary>
    public bool increasedRow;
    /// <summary>
    /// Seconds of dwell on a target, which also widen and brighten the light. Catching the ghost
    /// can push it below zero, so the next find then takes longer.
    /// </summary>
    public float accumulator;
    /// <summary>
    /// Positions in mensole; the monster at index t has id t + 1.
    /// </summary>
    public List<int> targetIndexes = new();
    public int monsterFound;
    public float hintTime = 1;
    public int totalMonsters;
    public int currentPointing;
    public GamesManager? GameLogic;
    public FrontalPlaneMovRTLogic? logic;
    public List<GameObject> mensole = new();
    public int maxTry = 10;
    public int difficulty = 2;
    public bool gameEndForced, initialized, doOnce;
    public bool moveLeft, moveRight, moveUp, moveDown, movementPhase;
    /// <summary>
    /// The level chosen on the card; 0 means none, which LevelOf treats like level 2.
    /// </summary>
    public int tempDifficulty;
    /// <summary>The game's object in the games scene; the content goes with it when the game ends.</summary>
    public GameObject? owner;

    protected override void OnEnable()
    {
        var controller = GameObject.FindWithTag(GamesManager.Tag);
        if (controller != null)
        {
            GameLogic = controller.GetComponent<GamesManager>();
            owner = controller;
            logic = GameLogic?.PlayedLogic as FrontalPlaneMovRTLogic;
            if (logic != null) logic.onTutorial = true;
        }
        ClearShelves();
        totalMonsters = 0;
        monsterFound = 0;
        // The ghost chases whatever object is set here, so it has to be the light that MoveLight
        // moves.
        if (ghost?.GetComponent<GostMovement>() is { } g && pointLight != null) g.playerLight = pointLight.gameObject;
    }

    private Game? CurrentGame => GameLogic?.PlayedGame;

    private void ClearShelves()
    {
        foreach (var m in mensole) if (IsAlive(m)) Destroy(m);
        mensole.Clear();
        // A new list rather than a cleared one, so a loop still going through the old one is not
        // disturbed.
        targetIndexes = new List<int>();
    }

    /// <summary>The spotlight's place for the two angles: ±12 across at ±50°, up to the wall's clamps.</summary>
    public static Vector2 LightFor(Vector2 angles, bool glass, bool tutorial)
    {
        // -50° gives -12, 0° gives 0 and 25° gives 6.
        float x = (angles.X + 50) / 100 * 24 - 12;
        // The guide maps ±50° to exactly -8.5 to 6.5. Play maps it to -9 to 7, so the clamp is met
        // at about ±47° and the edges take a little less reach.
        float y = tutorial ? (angles.Y + 50) / 100 * 15 - 8.5f : (angles.Y + 50) / 100 * 16 - 9;
        x = Math.Clamp(x, -12, 12);
        // The flip comes before the clamp, so a flipped value still stays on the wall.
        if (glass) y = -y;
        return new Vector2(x, Math.Clamp(y, -8.5f, 6.5f));
    }

    private void MoveLight(bool tutorial)
    {
        // Without a logic the angles count as zero, which puts the light at the middle of its
        // range.
        var a = logic?.lastAngles ?? Vector2.Zero;
        tempX = (a.X + 50) / 100 * 24 - 12;
        tempY = tutorial ? (a.Y + 50) / 100 * 15 - 8.5f : (a.Y + 50) / 100 * 16 - 9;
        var p = LightFor(a, CurrentGame?.smartObject == "Glass", tutorial);
        if (pointLight != null) pointLight.transform.position = new Vector3(p.X, p.Y, pointLight.transform.position.Z);
    }

    public void pointMonster()
    {
        // The light is off while a target is being shown, so no dwell gathers then.
        if (pointLight == null || !pointLight.gameObject.activeInHierarchy) return;
        // Only the first thing the ray hits counts, so a ghost in front of the target blocks its
        // dwell.
        if (!Physics3D.Raycast(pointLight.transform.position, Vector3.UnitZ, out var hit)) return;
        var go = hit.collider.gameObject;
        if (go.tag == TargetTag)
        {
            currentPointing = go.GetComponent<Monster>()?.id ?? 0;
            // Looking away does not drain the dwell; it adds up over several looks until a find or
            // a new game resets it.
            accumulator += Time.deltaTime;
        }
        else if (go.tag == GhostTag)
        {
            // Half a second of dwell at level 1, a full second at level 2.
            accumulator -= 0.5f * difficulty;
            // Clearing the tag keeps the next frames from charging the same catch again; Scare
            // puts it back.
            go.tag = Untagged;
            if (go.GetComponent<GostMovement>() is { } g) StartRoutine(g.Scare(pointLight.transform.position));
            // The loss is 50 to 87 points, since the cast drops the fraction.
            Score(-(int)(scoreValue * GameRandom.Range(1f, 1.75f)));
        }
    }

    protected override void Update()
    {
        if (owner != null && !owner.activeInHierarchy)
        {
            // The game has ended: its content leaves the scene with it.
            Destroy(gameObject);
            return;
        }
        // Once the game is leaving, the shelves go and nothing more is scored or moved.
        if (GameLogic is { exitingGame: true })
        {
            if (mensole.Count > 0) ClearShelves();
            return;
        }
        if (!initialized) return;
        // The ray starts where the previous frame left the light; MoveLight then places it for the
        // next one.
        pointMonster();
        MoveLight(false);
        if (accumulator > 1) Found(true);
        Spot();
        if (GameLogic != null)
        {
            // The cast avoids whole-number division: 3 finds of 12 give 0.25.
            GameLogic.SetRepPerc(Math.Clamp(totalMonsters / (float)GameLogic.repetitionsIdealDefault, 0, 1));
            if (GameLogic.repetitionPerc >= 1 && !gameEndForced)
            {
                var game = GameLogic.getGame() ?? CurrentGame;
                if (logic != null && game != null) logic.time = game.time - 3;
                // The last find has already started NextBoardLater, which sees this flag after its
                // wait and builds no further board.
                GameLogic.exitingGame = true;
                gameEndForced = true;
            }
        }
    }

    private void Spot()
    {
        if (pointLight == null) return;
        // No dwell gives an angle of 32 and an intensity of 10; a full second gives 38.5 and 12.
        // Negative dwell narrows and dims the light.
        pointLight.spotAngle = accumulator * 6.5f + 32;
        pointLight.intensity = accumulator * 2 + 10;
    }

    /// <summary>A find: in play it scores, counts toward the wall's growth and brings the next board.</summary>
    private void Found(bool play)
    {
        if (play) Score(scoreValue);
        monsterFound++;
        totalMonsters++;
        // The wall grows after every 10 finds at level 1 and every 8 at level 2.
        if (play && totalMonsters % (12 - 2 * difficulty) == 0)
        {
            if (!increasedRow) numRows++;
            else numColumns++;
            increasedRow = !increasedRow;
        }
        accumulator = 0;
        // Lights the found monster and clears its target tag, so it gathers no more dwell.
        foreach (var m in mensole)
            if (m.GetComponent<Mensola>() is { } shelf && shelf.id == currentPointing)
                shelf.hightlight(true, true, true);
        StartRoutine(pulseMonster(currentPointing));
        // With several targets the board is done only when all are found. The guide's boards are
        // not followed by another from here.
        if (monsterFound == targetIndexes.Count)
        {
            ghost?.SetActive(false);
            if (play) StartRoutine(NextBoardLater());
        }
    }

    private IEnumerator NextBoardLater()
    {
        // Longer than the 0.7 second pulse, so the found monster finishes it before its shelf is
        // destroyed.
        yield return new WaitForSeconds(0.85f);
        if (GameLogic is not { exitingGame: true }) newMonster();
    }

    public void Score(int points)
    {
        if (GameLogic == null) return;
        GameLogic.AddScore(points);
        // Kept in step with the score added to GameLogic.
        if (logic != null) logic.score += points;
    }

    public void newMonster()
    {
        // Reset with the board, because Found compares this count with the new board's targets.
        monsterFound = 0;
        createMensole(numRows, numColumns);
        StartRoutine(highlightTargets());
    }

    /// <summary>The scale divisor of a board's shelves.</summary>
    public static float ScaleDivisor(int rows, int columns)
    {
        // A larger result means smaller shelves: 3 by 3 gives 9 / 7.95 ≈ 1.13, 5 by 5 gives 25 /
        // 13.75 ≈ 1.82.
        float d = columns < 3 ? 2.85f : columns == 5 ? 2.75f * columns : 2.65f * columns;
        return rows * columns / d;
    }

    public void createMensole(int rows, int columns)
    {
        ClearShelves();
        int count = rows * columns;
        int targets = difficulty > 2 ? 2 : 1;
        // Drawing repeats until the indexes differ; capping at count keeps it from running forever
        // on a board with fewer cells than targets.
        while (targetIndexes.Count < Math.Min(targets, count))
        {
            int t = GameRandom.Range(0, count);
            if (!targetIndexes.Contains(t)) targetIndexes.Add(t);
        }
        float w = containerSize.X, h = containerSize.Y, cw = w / columns, ch = h / rows;
        float d = ScaleDivisor(rows, columns);
        int index = 0;
        for (int r = 0; r < rows; r++)
        {
            // Centre of the row's first cell, measured from the container's middle, with rows
            // going down. On a 5 by 5 board the first is (-9.2, 4.99).
            var at = new Vector2(cw / 2 - w / 2, h / 2 - ch / 2 - ch * r - 0.05f);
            for (int k = 0; k < columns; k++)
            {
                if (mensolaPrefab == null || container == null) break;
                var shelf = Instantiate(mensolaPrefab, container.transform);
                shelf.name = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
                shelf.SetActive(true);
                var s = mensolaPrefab.transform.localScale;
                shelf.transform.localScale = new Vector3(s.X / d, s.Y / d, s.Z);
                // The shelf stands at the foot of its cell, its monster on it.
                shelf.transform.localPosition = new Vector3(at.X, at.Y - ch * 0.32f, 0);
                var m = shelf.GetComponent<Mensola>()!;
                m.createMonster(index + 1);
                if (shelf.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = k == 0 ? mensolaSx : k <= 2 ? mensolaFront : mensolaDx;
                mensole.Add(shelf);
                at.X += cw;
                index++;
            }
        }
        // Tagging has to follow the making of the monsters, because setSprite resets the tag.
        foreach (var t in targetIndexes)
        {
            Debug.Log("Set a target");
            mensole[t].GetComponent<Mensola>()?.monster?.setYouAreATarget();
        }
    }

    /// <summary>
    /// Shows the targets for hintTime with the light off, then dims them and turns it on. The tag
    /// is left alone in both calls, so they can still be found.
    /// </summary>
    public IEnumerator highlightTargets()
    {
        pointLight?.gameObject.SetActive(false);
        foreach (var t in targetIndexes)
        {
            Debug.Log("Highlightin' the monster");
            if (t < mensole.Count) mensole[t].GetComponent<Mensola>()?.hightlight(true, false, false);
        }
        yield return new WaitForSeconds(hintTime);
        foreach (var t in targetIndexes)
            if (t < mensole.Count && IsAlive(mensole[t])) mensole[t].GetComponent<Mensola>()?.hightlight(false, false, false);
        pointLight?.gameObject.SetActive(true);
    }

    public IEnumerator pulseMonster(int id)
    {
        var shelf = mensole.Select(m => m.GetComponent<Mensola>()).FirstOrDefault(s => s != null && s.id == id);
        var monster = shelf?.currMoster;
        if (monster == null) yield break;
        // Remembered so that the monster returns to its exact size after growing by about 0.42.
        var scale = monster.transform.localScale;
        for (float t = 0; t < 0.7f; t += Time.deltaTime)
        {
            if (!IsAlive(monster)) yield break;
            float g = 0.6f * Time.deltaTime;
            monster.transform.localScale += new Vector3(g, g, g);
            yield return null;
        }
        if (IsAlive(monster)) monster.transform.localScale = scale;
    }

    /// <summary>One frame of the how-to-play step <paramref name="index"/>.</summary>
    public void Tutorial(int index)
    {
        switch (index)
        {
            case 0:
                pointLight?.gameObject.SetActive(true);
                MoveLight(true);
                var p = pointLight?.transform.position ?? Vector3.Zero;
                // Each flag stays set once its side is reached, so the four can be met in any
                // order and over many frames.
                if (p.X > 5) moveRight = true;
                if (p.X < -5) moveLeft = true;
                if (p.Y > 2.5f) moveUp = true;
                if (p.Y < -3) moveDown = true;
                if (moveLeft && moveRight && moveUp && moveDown)
                {
                    movementPhase = true;
                    difficulty = 1;
                }
                return;
            case 1:
                // doOnce is set here and cleared in step 2, so each step builds its board once,
                // and step 2 builds only after step 1 has.
                if (!doOnce)
                {
                    doOnce = true;
                    numRows = numColumns = 2;
                    newMonster();
                }
                break;
            case 2:
                if (doOnce)
                {
                    doOnce = false;
                    difficulty = 1;
                    numRows = numColumns = 3;
                    newMonster();
                    StartRoutine(activateGhost());
                }
                break;
            case 3:
                if (!skipped)
                {
                    skipped = true;
                    SkipTutorial();
                }
                return;
        }
        pointMonster();
        MoveLight(true);
        // The guide keeps a finished board standing, so the count check stops further finds on it.
        if (accumulator > 1 && monsterFound < targetIndexes.Count) Found(false);
        Spot();
    }

    private bool skipped;

    private IEnumerator activateGhost()
    {
        yield return new WaitForSeconds(1);
        if (ghost == null || pointLight == null) yield break;
        // Placed before it is shown, so it appears on the side away from the light.
        ghost.GetComponent<GostMovement>()?.StartPosition(pointLight.transform.position);
        ghost.SetActive(true);
    }

    private Routine? countdown;

    public void SkipTutorial()
    {
        skipped = true;
        StartRoutine(ClearLater());
        // A second call while the countdown is still running does not start another.
        if (countdown == null || countdown.IsDone) countdown = StartRoutine(Countdown());
    }

    private IEnumerator ClearLater()
    {
        yield return new WaitForSeconds(1);
        ghost?.SetActive(false);
        // If play has begun during the wait, the shelves belong to its first board and must stay.
        if (!initialized) ClearShelves();
    }

    public IEnumerator Countdown() => StartCountdown.Run(countdownPanel, 0.5f, StartGame);

    /// <summary>Level, first board, goal and hint time of a level chosen on the how-to-play card (0: none chosen).</summary>
    public static (int level, int board, int goal, float hint) LevelOf(int chosen) => chosen switch
    {
        1 => (1, 3, 6, 1),
        3 => (2, 5, 12, 2),
        _ => (2, 4, 12, 2),
    };

    public void StartGame()
    {
        var (level, board, goal, hint) = LevelOf(tempDifficulty);
        difficulty = level;
        numRows = numColumns = board;
        increasedRow = false;
        if (GameLogic != null) GameLogic.repetitionsIdealDefault = goal;
        else maxTry = goal;
        hintTime = hint;
        if (logic != null) logic.onTutorial = false;
        ghost?.SetActive(false);
        // Drops dwell left over from the guide, so the first find needs its full second.
        accumulator = 0;
        // From here Update drives the light, and ClearLater leaves the shelves alone.
        initialized = true;
        newMonster();
    }

    /// <summary>
    /// Anything outside 1 to 3 becomes 2.
    /// </summary>
    public void SelectDifficulty(int level) => tempDifficulty = level is >= 1 and <= 3 ? level : 2;
}
