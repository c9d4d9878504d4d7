/*
 * Checks how the number of the current session is worked out from the sequence row and the session
 * recorded on the tablet, how a session is recorded, and how the home's session strips draw the
 * result. Sequence() and Recorded() seed those two sources, and SessionNumberText combines them
 * for the user set in the constructor. The drawing tests build small scenes by hand, give the
 * components their objects inside the load callback and then read colours and active flags. The
 * last test needs no scene: it renders the done cell and inspects its pixels.
 */
using Platform.Scenes;
using Platform.Graphics;
using Platform.Ui;
using MiravonHome.Home;
using MiravonHome.Store;

namespace MiravonHome.Tests.Home;

public sealed class SessionNumberTests : IDisposable
{
    private readonly HomeFixture h = new();

    public SessionNumberTests()
    {
        // The user is static, so it is set again for each test; the clinic test below empties the
        // email after this.
        User.id = "1";
        User.email = "pat@example.com";
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The sequence id is built from the patient, "1SEQ" or "12SEQ", so that two patients can be
    /// seeded side by side. The last date stays empty, which leaves patient_session as the only
    /// dated source.
    /// </summary>
    private void Sequence(string done, string patient = "1") =>
        h.Seed("sequences", HomeFixture.Row(("patient_id", patient), ("sequence_id", patient + "SEQ"), ("session_done", done), ("last_session_date", "")));

    private void Recorded(string number, string date) =>
        h.Seed("patient_session", HomeFixture.Row(("patient_id", "1"), ("session_number", number), ("session_date", date)));

    /// <summary>
    /// The expected number is the larger of the server's count and the recorded number, the latter
    /// plus one once its day is over. Count 4 with 3 recorded yesterday gives max(4, 3 + 1) = 4;
    /// count 2 with 5 recorded gives 5 on the same day and 6 the day after. The last session is the
    /// larger of the two without the plus one.
    /// </summary>
    [Theory]
    [InlineData("0", null, 0, 1, 0)]
    [InlineData("4", "3", -1, 4, 4)]
    [InlineData("2", "5", 0, 5, 5)]
    [InlineData("2", "5", -1, 6, 5)]
    public void The_current_session_is_the_larger_of_the_servers_count_and_the_session_recorded_here(string done, string? recorded, int recordedDay,
        int expectedNumber, int expectedLast)
    {
        Sequence(done);
        // A null means that the tablet has no row at all, which is a different case from a
        // recorded 0.
        if (recorded != null) Recorded(recorded, HomeFixture.Day(recordedDay));
        Assert.Equal(expectedNumber, SessionNumberText.SessionNumber());
        Assert.Equal(expectedLast, SessionNumberText.LastSession());
    }

    [Fact]
    public void Without_a_sequence_the_last_session_is_0_and_the_number_is_1()
    {
        // The tables are empty here, so both methods have to cope with a missing row instead of
        // failing on it.
        Assert.Equal(0, SessionNumberText.LastSession());
        Assert.Equal(1, SessionNumberText.SessionNumber());
    }

    [Fact]
    public void Recording_twice_on_one_day_keeps_one_row_with_the_same_number()
    {
        Sequence("2");
        // Yesterday's row with number 2 makes today's number 3.
        Recorded("2", HomeFixture.Day(-1));
        SessionNumberText.RecordSession();
        // The second call finds a row dated today, so the number must not move on to 4.
        SessionNumberText.RecordSession();

        var rows = h.F.Rows("patient_session", "patient_id", "session_number", "session_date");
        // Single also shows that yesterday's row was replaced, not kept beside the new one.
        var row = Assert.Single(rows);
        Assert.Equal(("1", "3", "2024-03-10"), (row["patient_id"], row["session_number"], row["session_date"]));
        Assert.Equal(3, SessionNumberText.SessionNumber());
    }

    [Fact]
    public void In_clinic_mode_nothing_is_recorded()
    {
        Sequence("2");
        // An empty email is what marks clinic mode. The sequence is seeded all the same, so a
        // missing sequence can't be the reason that nothing is written.
        User.email = "";
        SessionNumberText.RecordSession();
        Assert.Empty(h.F.Rows("patient_session", "patient_id"));
    }

    [Fact]
    public void A_corrupt_count_is_an_error_and_records_nothing()
    {
        Sequence("two");
        // ThrowsAny also accepts types derived from FormatException. The count has to be parsed
        // before anything is written, or the table would not be empty below.
        Assert.ThrowsAny<FormatException>(() => SessionNumberText.RecordSession());
        Assert.Empty(h.F.Rows("patient_session", "patient_id"));
    }

    private (GameObject cell, Image image, GameObject marker) Cell(GameObject parent, int i)
    {
        var cell = new GameObject("Cell" + i);
        cell.transform.SetParent(parent.transform, false);
        var image = cell.AddComponent<Image>();
        // A colour set only here, so a cell that still has it was left untouched by the strip.
        image.color = Color.FromBytes(10, 20, 30);
        var marker = new GameObject("Marker");
        // The strip is handed only the cell, so it has to reach the marker through the cell's
        // children.
        marker.transform.SetParent(cell.transform, false);
        return (cell, image, marker);
    }

    [Fact]
    public void The_strip_of_patient_1_colours_its_own_windows_and_never_takes_the_rows_of_patient_12()
    {
        // Both patients have a sequence, and "12SEQ" begins with "1" as well, so matching ids by
        // their beginning would mix them up.
        Sequence("0");
        Sequence("0", "12");
        // Patient 12's rows come first and their session ids begin with "1" too.
        h.Seed("seq_sessions",
            HomeFixture.Row(("sequence_id", "12SEQ"), ("session_id", "12SEQ0"), ("start_date", HomeFixture.Day(-20)), ("end_date", HomeFixture.Day(-13)), ("done", "true")),
            HomeFixture.Row(("sequence_id", "1SEQ"), ("session_id", "1SEQ0"), ("start_date", HomeFixture.Day(-14)), ("end_date", HomeFixture.Day(-7)), ("done", "false")),
            HomeFixture.Row(("sequence_id", "1SEQ"), ("session_id", "1SEQ1"), ("start_date", HomeFixture.Day(-7)), ("end_date", HomeFixture.Day(-1)), ("done", "true")),
            HomeFixture.Row(("sequence_id", "1SEQ"), ("session_id", "1SEQ2"), ("start_date", HomeFixture.Day(-1)), ("end_date", HomeFixture.Day(6)), ("done", "false")),
            HomeFixture.Row(("sequence_id", "1SEQ"), ("session_id", "1SEQ3"), ("start_date", HomeFixture.Day(-1)), ("end_date", HomeFixture.Day(6)), ("done", "true")));
        var cells = new List<(GameObject cell, Image image, GameObject marker)>();
        // Filled inside the load callback but read after it, so it needs a value beforehand to
        // compile.
        SessionObject[] open = Array.Empty<SessionObject>();
        h.F.Load("Patient", () =>
        {
            var strip = new GameObject("Strip");
            for (int i = 0; i < 4; i++) cells.Add(Cell(strip, i));
            var current = new GameObject("Current");
            open = Enumerable.Range(0, 2).Select(i =>
            {
                var o = new GameObject("Open" + i);
                var so = o.AddComponent<SessionObject>();
                so.Color = o.AddComponent<Image>();
                so.DoneCheck = new GameObject("Check" + i);
                so.TimeDone = new GameObject("Clock" + i);
                return so;
            }).ToArray();
            // The counter gets only two places because two of patient 1's windows, 1SEQ2 and
            // 1SEQ3, contain today.
            current.AddComponent<CurrentSessionCounter>().SessionCounter = open;
            strip.AddComponent<SessionCounter>().SessionsImage = cells.Select(c => c.cell).ToArray();
        });
        h.Rt.Step();

        // The window ended seven days ago and was not done. Had patient 12's row been taken, this
        // cell would show Done, as that row is done.
        Assert.Equal(SessionCounter.Missed, cells[0].image.color);
        Assert.True(cells[0].marker.activeSelf);
        Assert.Equal(SessionCounter.Done, cells[1].image.color);
        Assert.False(cells[1].marker.activeSelf);
        // 1SEQ2 is not done but its window is open until day 6, so it is not missed yet: the cell
        // keeps its own colour and its marker.
        Assert.Equal(Color.FromBytes(10, 20, 30), cells[2].image.color);
        Assert.True(cells[2].marker.activeSelf);
        Assert.Equal(SessionCounter.Done, cells[3].image.color);

        // The open sessions keep their order: 1SEQ2, still to do, shows the clock, and 1SEQ3,
        // done, shows the check instead.
        Assert.Equal(SessionObject.NOT_DONE_YET_COLOR, open[0].Color!.color);
        Assert.True(open[0].TimeDone!.activeSelf);
        Assert.Equal(SessionObject.DONE_COLOR, open[1].Color!.color);
        Assert.True(open[1].DoneCheck!.activeSelf);
        Assert.False(open[1].TimeDone!.activeSelf);
    }

    [Fact]
    public void A_numbered_cell_shows_done_up_to_the_last_session_and_full_opacity_after_it()
    {
        // With 1 session done, number 1 is the last done cell and number 2 the first one after it.
        Sequence("1");
        var widgets = new List<SessionWidget>();
        h.F.Load("Patient", () =>
        {
            var strip = new GameObject("Strip");
            for (int i = 0; i < 2; i++)
            {
                var cell = new GameObject("Cell" + i);
                cell.transform.SetParent(strip.transform, false);
                var w = cell.AddComponent<SessionWidget>();
                w.Text = new GameObject("Text" + i).AddComponent<Text>();
                w.DoneImage = new GameObject("Done" + i);
                var notDone = new GameObject("NotDone" + i);
                // Starts faint, so the opacity of 1 checked below can only come from the widget.
                notDone.AddComponent<Image>().color = new Color(1, 1, 1, 0.2f);
                w.NotDoneImage = notDone;
                widgets.Add(w);
            }
        });

        // No step follows the load, so the widgets must have their state by the time Load returns.
        Assert.Equal(("1", true, false), (widgets[0].Text!.text, widgets[0].DoneImage!.activeSelf, widgets[0].NotDoneImage!.activeSelf));
        Assert.Equal(("2", false, true), (widgets[1].Text!.text, widgets[1].DoneImage!.activeSelf, widgets[1].NotDoneImage!.activeSelf));
        Assert.Equal(1f, widgets[1].NotDoneImage!.GetComponent<Image>()!.color.a);
        Assert.Equal(1f, widgets[1].Text!.color.a);
    }

    [Fact]
    public void A_done_cell_keeps_its_number_clear_the_check_stands_beside_the_digits()
    {
        // the cell is 88 px with its number at 36 px: two digits and their cap height stand in the middle 48 × 30
        var tex = SvgImage.Render(HomeArt.DoneCell, false, 88, 88)!;
        // The reference colour is taken at row 20, outside the number's box, which covers rows 29
        // to 58.
        var disc = tex.GetPixel(44, 20);
        // The box is centred in the 88 px cell: (88 - 30) / 2 = 29 for the rows and (88 - 48) / 2
        // = 20 for the columns. Each pixel has to equal the disc's colour exactly, so even a soft
        // edge of the check inside the box fails.
        for (int y = 29; y < 59; y++)
            for (int x = 20; x < 68; x++)
                Assert.True(tex.GetPixel(x, y) == disc, "the check crosses the number at " + x + "," + y);
        // still a done cell: a white mark on it
        int white = 0;
        // Counts over the whole cell. The limit of 0.95 leaves out the blended pixels at the edges
        // of the mark.
        for (int y = 0; y < 88; y++)
            for (int x = 0; x < 88; x++)
                if (tex.GetPixel(x, y) is { r: > 0.95f, g: > 0.95f, b: > 0.95f, a: > 0.95f }) white++;
        Assert.True(white > 200, "no check on the done cell: " + white + " white pixels");
    }
}
