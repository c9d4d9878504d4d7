using System.Numerics;
using Platform.Physics3D;

namespace MiravonHome.Games.Labirinth;

/// <summary>
/// One maze of the Labirinth, built from its plan: rows of cells, '#' a wall, 'S' the start point, 'F' the finish,
/// '*' a star and anything else floor. The board is a floor box, its walls merged into as few boxes as the rows
/// allow (a static mesh of boxes), and a clear lid over them so that a ball flung hard stays in; the plan's first row
/// is the far side. <see cref="difficulty"/> is 1 (easy), 2 (medium) or 3 (hard).
/// </summary>
public class LabirinthMaze : Component
{
    public int difficulty = 1;
    public string[] plan = Array.Empty<string>();
    public float cell = 1;
    public float wallHeight = 0.7f;
    public float ballRadius = 0.3f;

    public static readonly Color FloorColor = Color.FromBytes(240, 226, 196);
    public static readonly Color WallColor = Color.FromBytes(92, 122, 178);
    public static readonly Color RimColor = Color.FromBytes(52, 68, 104);
    public static readonly Color FinishColor = Color.FromBytes(46, 196, 120);
    public static readonly Color StarColor = Color.FromBytes(255, 196, 48);

    public int rows => plan.Length;
    public int columns => plan.Length == 0 ? 0 : plan.Max(r => r.Length);

    /// <summary>The centre of a cell on the floor's surface, in the maze's own space.</summary>
    public Vector3 CellCenter(int row, int column) =>
        new((column - (columns - 1) / 2f) * cell, 0, ((rows - 1) / 2f - row) * cell);

    private bool Wall(int r, int c) => r >= 0 && r < rows && c >= 0 && c < plan[r].Length && plan[r][c] == '#';

    /// <summary>Makes the board's objects under the maze's object from the plan.</summary>
    public void Build(AudioClip? starSound = null, Color? wallColor = null)
    {
        if (rows == 0) throw new InvalidOperationException("the maze " + gameObject.name + " has no plan");
        float w = columns * cell, d = rows * cell;
        // The ball's sounds know the floor by its tag: it rolls on it and lands on it.
        Solid("Floor", new Vector3(0, -0.2f, 0), new Vector3(w, 0.4f, d), FloorColor, 0.9f).tag = BallSoundManager.GrassTag;
        Solid("Base", new Vector3(0, -0.55f, 0), new Vector3(w + 0.4f, 0.3f, d + 0.4f), RimColor, 0.9f);
        var lid = Child("Lid", new Vector3(0, wallHeight + 0.25f, 0), new Vector3(w, 0.5f, d));
        lid.AddComponent<BoxCollider3D>().friction = 0;

        // Walls: runs along each row first, then the single cells left over joined down their columns.
        var used = new bool[rows, columns];
        var wall = wallColor ?? WallColor;
        int n = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                if (!Wall(r, c) || used[r, c]) continue;
                int end = c;
                while (Wall(r, end + 1) && !used[r, end + 1]) end++;
                if (end > c)
                {
                    for (int k = c; k <= end; k++) used[r, k] = true;
                    WallBox(++n, r, c, r, end, wall);
                    continue;
                }
                int down = r;
                while (Wall(down + 1, c) && !used[down + 1, c] && !(Wall(down + 1, c - 1) || Wall(down + 1, c + 1))) down++;
                for (int k = r; k <= down; k++) used[k, c] = true;
                WallBox(++n, r, c, down, c, wall);
            }

        // The stars' sound plays from the board: a star that is picked up goes at once.
        AudioSource? starSource = null;
        if (starSound != null)
        {
            starSource = Child("StarSound", Vector3.Zero, Vector3.One).AddComponent<AudioSource>();
            starSource.playOnAwake = false;
            starSource.clip = starSound;
        }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < plan[r].Length; c++)
            {
                var at = CellCenter(r, c);
                switch (plan[r][c])
                {
                    case 'S':
                        Child("StartPoint", at + new Vector3(0, ballRadius + 0.02f, 0), Vector3.One);
                        break;
                    case 'F':
                        Finish(at);
                        break;
                    case '*':
                        Star(at, starSource);
                        break;
                }
            }
    }

    private void WallBox(int n, int r0, int c0, int r1, int c1, Color color)
    {
        var a = CellCenter(r0, c0);
        var b = CellCenter(r1, c1);
        var size = new Vector3(MathF.Abs(b.X - a.X) + cell, wallHeight, MathF.Abs(b.Z - a.Z) + cell);
        // Walls are frictionless: a spinning ball that meets one slides along it instead of climbing it.
        Solid("Wall" + n, (a + b) / 2 + new Vector3(0, wallHeight / 2, 0), size, color, 0);
    }

    private void Finish(Vector3 at)
    {
        var pad = Child("FinishPad", at + new Vector3(0, 0.02f, 0), new Vector3(cell * 0.86f, 0.04f, cell * 0.86f));
        Paint(pad, FinishColor, Shader3D.Emissive, 0.35f);
        var finish = Child("Finish", at + new Vector3(0, 0.3f, 0), new Vector3(cell * 0.6f, 0.6f, cell * 0.6f));
        finish.tag = "Finish";
        finish.AddComponent<BoxCollider3D>().isTrigger = true;
        finish.AddComponent<FinishLine>();
    }

    private void Star(Vector3 at, AudioSource? sound)
    {
        var star = Child("Star", at + new Vector3(0, 0.35f, 0), new Vector3(0.34f, 0.34f, 0.34f));
        star.tag = BallBehaviour.ItemTag;
        star.transform.localEulerAngles = new Vector3(45, 0, 45);
        star.AddComponent<BoxCollider3D>().isTrigger = true;
        Paint(star, StarColor, Shader3D.Emissive, 0.45f);
        star.AddComponent<ItemSpin>();
        star.AddComponent<StarBehaviour>().starPickUp = sound;
    }

    private GameObject Solid(string name, Vector3 at, Vector3 size, Color color, float friction)
    {
        var go = Child(name, at, size);
        go.AddComponent<BoxCollider3D>().friction = friction;
        Paint(go, color, Shader3D.Standard, 0);
        return go;
    }

    private GameObject Child(string name, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        return go;
    }

    private static void Paint(GameObject go, Color color, Shader3D shader, float emission)
    {
        var r = go.AddComponent<MeshRenderer3D>();
        var m = new Material3D(shader) { name = go.name };
        m.color = color;
        if (emission > 0)
        {
            m.SetColor("_EmissionColor", color);
            m.SetFloat("_Emission", emission);
        }
        r.sharedMaterial = m;
    }
}
