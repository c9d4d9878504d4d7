/*
 * Tests the registration form, the date picker that feeds it and the rule for which sensors may
 * start a session. The constructor scripts the server, opens a dashboard without patients and
 * presses NewUserBtn, so a test begins with the form open. One test reads the JSON from Body
 * without sending it; another presses the register button and follows the answer, which the status
 * field decides.
 */
using System.Globalization;
using System.Text.Json;
using Fixtures;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Store;

namespace MiravonHome.Tests.Home.Dashboard;

/// <summary>The registration form's body and its answers, against a scripted clinic server.</summary>
public sealed class RegistrationTests : IDisposable
{
    private readonly DashFixture d = new();
    /// <summary>
    /// Counts the registrations that reach the server, so a test can tell a single attempt from a
    /// silent repeat.
    /// </summary>
    private int posted;
    /// <summary>
    /// Read by the handler at each request, not when it is set up, so a test can turn a refusal
    /// into a success halfway.
    /// </summary>
    private int status = 201;

    public RegistrationTests()
    {
        d.F.Server.Handler = r =>
        {
            // Must come before the lines below: the patient list has the same path ending, and a
            // registration would otherwise be answered with an empty list.
            if (r.Method == "POST" && r.Path.EndsWith("professionals/patients"))
            {
                posted++;
                return ScriptedAnswer.Json(status, status == 201 ? "{\"id\":9}" : "{\"error\":\"refused\"}");
            }
            return r.Path.EndsWith("get_saved_sequences") || r.Path.EndsWith("professionals/patients") ? ScriptedAnswer.Json(200, "[]") : ScriptedAnswer.Json(404, "{}");
        };
        d.Open();
        Assert.True(d.F.Until(() => !DashFixture.Find("BusyOverlay").activeSelf));
        DashFixture.Get<NewUserButton>("NewUserBtn").OnClick();
        d.Rt.Step();
    }

    public void Dispose() => d.Dispose();

    /// <summary>
    /// Fills in names, dates and measures, leaving typology, side and gender alone; the "thr",
    /// "left" and "male" expected in the body are thus the form's starting choices. Dates go in as
    /// day-month-year, so "02-03-1970" is 2 March.
    /// </summary>
    private static void Fill(string weight, string height, bool pounds = false, bool feet = false)
    {
        DashFixture.Get<InputField>("NameInput").text = "Giulia";
        DashFixture.Get<InputField>("SurnameInput").text = "Neri";
        DashFixture.Get<DatePlugin>("BirthDateButton").OnResult("02-03-1970");
        DashFixture.Get<DatePlugin>("InjuryDateButton").OnResult("01-06-2024");
        DashFixture.Get<InputField>("WeightInput").text = weight;
        DashFixture.Get<InputField>("HeightInput").text = height;
        DashFixture.Get<ChoiceToggle>("WeightButton").Set(pounds);
        DashFixture.Get<ChoiceToggle>("HeightButton").Set(feet);
    }

    /// <summary>
    /// Feet are decimal: 5.5 ft is 167.64 cm, sent as 168, and 154 lb is about 69.85 kg, sent as
    /// 70. The halves go to the even number, 70.5 to 70 and 71.5 to 72. The BMI comes from the
    /// unrounded values: 70.5 / 1.7² is 24.4, where the rounded 70 would give 24.2.
    /// </summary>
    [Theory]
    [InlineData("154", "5.5", true, true, 70, 168, 24.9, 1)]
    [InlineData("70.5", "170", false, false, 70, 170, 24.4, 0)]
    [InlineData("71.5", "170", false, false, 72, 170, 24.7, 0)]
    public void The_body_is_in_kilograms_and_centimetres_rounded_half_to_even(string weight, string height, bool pounds, bool feet,
        int kg, int cm, double bmi, int imperial)
    {
        Fill(weight, height, pounds, feet);
        using var body = JsonDocument.Parse(DashFixture.Get<RegisterBtn>("RegisterButton").Body());
        var b = body.RootElement;
        Assert.Equal((kg, cm, imperial), (b.GetProperty("weight").GetInt32(), b.GetProperty("height").GetInt32(), b.GetProperty("use_imperial").GetInt32()));
        Assert.Equal(bmi, b.GetProperty("bmi").GetDouble(), 1);
        Assert.Equal(("1970-03-02", "2024-06-01", "thr", "left", "male"), (b.GetProperty("birth_date").GetString(), b.GetProperty("surgery_date").GetString(),
            b.GetProperty("user_typology").GetString(), b.GetProperty("side").GetString(), b.GetProperty("gender").GetString()));
    }

    [Fact]
    public void A_refused_registration_keeps_the_form_says_so_and_is_not_queued()
    {
        status = 500;
        Fill("70", "170");
        DashFixture.Get<RegisterBtn>("RegisterButton").OnClick();
        Assert.True(d.F.Until(() => DashFixture.Find("ErrorPanel").activeSelf));
        Assert.Equal("REGISTRATION_FAILED", DashFixture.Find("ErrorPanel").transform.Find("Text")!.gameObject.GetComponent<Translation>()!.code);
        Assert.True(DashFixture.Find("NewUserPanel").activeSelf);
        Assert.Equal("Giulia", DashFixture.Get<InputField>("NameInput").text);
        Assert.Null(UsersClick.after_select);
        // No row may wait in the requests table, or a refused patient could be sent again later
        // behind the user's back.
        Assert.Empty(d.F.Rows("requests", "resource"));
        Assert.Equal(1, posted);

        status = 201;
        BufferClass.buffer.Clear();
        DashFixture.Get<RegisterBtn>("RegisterButton").OnClick();
        // The same form, still filled in, goes through once the server accepts, and the panel
        // closes. The count of 2 shows that each press sent one request.
        Assert.True(d.F.Until(() => !DashFixture.Find("NewUserPanel").activeSelf));
        Assert.Equal(2, posted);
    }

    [Fact]
    public void The_date_picker_steps_clamps_the_day_to_the_month_and_hands_the_date_to_its_button()
    {
        var button = DashFixture.Get<DatePlugin>("BirthDateButton");
        button.OnClick();
        var picker = DashFixture.Get<DatePicker>("DatePicker");
        Assert.True(picker.gameObject.activeSelf);
        picker.dayField!.text = "31";
        picker.monthField!.text = "01";
        picker.yearField!.text = "1970";
        // Moves the month on by one from the typed 31 January. February 1970 has 28 days, so the
        // day drops to 28 instead of running into March.
        picker.Step(1, 1);
        Assert.Equal(new DateTime(1970, 2, 28), picker.value);
        picker.dayField.text = "30";
        picker.monthField.text = "02";
        // Confirm reads the typed fields again and applies the same limit: 30 February becomes the
        // 28th.
        picker.Confirm();
        Assert.False(picker.gameObject.activeSelf);
        Assert.Equal(new DateTime(1970, 2, 28), button.date);
        Assert.Equal("28/02/70", button.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The accepted names end in "DOT" and "dot", so letter case there makes no difference. A
    /// missing name must give false, not throw.
    /// </summary>
    [Theory]
    [InlineData("Xsens DOT", true)]
    [InlineData("MOVELLA dot", true)]
    [InlineData("Polar H10 5B3302", false)]
    [InlineData("O2Ring 2203", false)]
    [InlineData(null, false)]
    public void Only_a_motion_sensor_lets_a_clinic_session_start(string? name, bool motion) =>
        Assert.Equal(motion, PerformPlanPatient.IsMotionSensor(name));
}
