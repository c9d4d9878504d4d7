namespace MiravonHome.ExerciseScreens.Widgets;

/// <summary>A heat map of 10 rows by 16 columns of cells, each named by its row and column numbers (row 3, column 10: "310").</summary>
public class Matrix : Component
{
    public const int Rows = 10, Cols = 16;
    public GameObject? cellTemplate;
    public Cell[,] cells = new Cell[Rows, Cols];

    protected override void Awake()
    {
        if (cellTemplate == null) return;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var go = Instantiate(cellTemplate, transform, false);
                go.name = r.ToString(System.Globalization.CultureInfo.InvariantCulture) + c.ToString(System.Globalization.CultureInfo.InvariantCulture);
                go.SetActive(true);
                cells[r, c] = go.GetComponent<Cell>() ?? go.AddComponent<Cell>();
            }
    }

    /// <summary>The input is column-major: cell [r, c] shows matrix[c, r].</summary>
    public void updateCols(int[,] matrix)
    {
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (c < matrix.GetLength(0) && r < matrix.GetLength(1)) cells[r, c]?.updateText(matrix[c, r]);
    }

    public int getIndexFromName(string name) => int.Parse(name, System.Globalization.CultureInfo.InvariantCulture);
}
