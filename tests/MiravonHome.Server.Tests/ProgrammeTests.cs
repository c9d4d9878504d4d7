/*
 * Checks the exercise programmes and saved plans that the server answers to a patient or a
 * clinician, by calling the API of a started ClinicFixture and reading the JSON. A test signs in
 * first and hands the result to Post or Get, since the answer depends on who asks. Patient 1 is
 * the one that SignInLink signs in. Expected values come from the seed classes DemoClinic and
 * DemoCatalogue, so a change to the seed shifts what is expected here too.
 */
using System.Net;
using System.Text.Json;
using MiravonHome.Server.Seed;

namespace MiravonHome.Server.Tests;

public class ProgrammeTests
{
    /// <summary>
    /// The first three rows name the patient in the query, once as an address with its @ escaped
    /// and twice as 1; the last row leaves it to the body. All four must lead to the same
    /// programme.
    /// </summary>
    [Theory]
    [InlineData("link_users/home_personal_sequences?patient_id=DEMO42%40link.miravonhome.app")]
    [InlineData("link_users/home_personal_sequences?patient_id=1")]
    [InlineData("home_users/home_personal_sequences?patient_id=1")]
    [InlineData("home_users/personal_sequences")]
    public async Task Both_forms_of_the_personal_sequences_answer_the_patients_programme_due_today(string path)
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        // Only the last path ends in these words, as the others go on with a query, so only that
        // one sends the patient in the body.
        var body = path.EndsWith("personal_sequences") ? "{\"patient_id\":\"1\"}" : "{}";
        var (a, text) = await f.Post(path, body, t);
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        using var doc = JsonDocument.Parse(text);
        var programme = Assert.Single(doc.RootElement.EnumerateArray());
        var today = DateTime.Now.ToString("yyyy-MM-dd");
        // Dates in yyyy-MM-dd form sort as text just as they do in time, so an ordinal compare is
        // enough. The start day counts and the end day does not: from 2026-01-05 to 2026-01-12 a
        // programme is due on the 5th up to the 11th.
        Assert.True(string.CompareOrdinal(programme.GetProperty("date_from").GetString(), today) <= 0);
        Assert.True(string.CompareOrdinal(programme.GetProperty("date_to").GetString(), today) > 0);
        Assert.Equal(0, programme.GetProperty("session_done").GetInt32());
        Assert.Equal(JsonValueKind.Number, programme.GetProperty("patient_xp").ValueKind);
        var session = programme.GetProperty("sessions")[0];
        Assert.Equal(1, session.GetProperty("session_number").GetInt32());
        Assert.Equal(DemoClinic.WarmUpCode, session.GetProperty("warm_up_code").GetString());
        Assert.Equal(DemoClinic.CoolDownCode, session.GetProperty("cool_down_code").GetString());
        Assert.Equal(JsonValueKind.False, session.GetProperty("trunk_only").ValueKind);
        var exercises = session.GetProperty("personal_sequences_exercises").EnumerateArray().ToList();
        // one row per set, the sets of an exercise in its group (the same order), each with its own set number
        var perSet = DemoCatalogue.Entries.SelectMany(e => Enumerable.Range(1, e.Family == "FAMILY_BALANCE" ? 1 : 2).Select(n => (e, n))).ToList();
        // perSet holds the expected rows in catalogue order, one for an entry of FAMILY_BALANCE
        // and two for any other. Entries A, B and a balance entry C would give A1, A2, B1, B2, C1.
        Assert.Equal(perSet.Select(p => p.e.Code), exercises.Select(e => e.GetProperty("code").GetString()));
        Assert.Equal(perSet.Select(p => p.n), exercises.Select(e => e.GetProperty("sets").GetInt32()));
        // Rows 0 and 1 are the two sets of the first exercise and row 2 begins the next. This
        // relies on the catalogue not starting with a FAMILY_BALANCE entry, which would have one
        // row.
        Assert.Equal(exercises[0].GetProperty("order").GetInt32(), exercises[1].GetProperty("order").GetInt32());
        Assert.NotEqual(exercises[1].GetProperty("order").GetInt32(), exercises[2].GetProperty("order").GetInt32());
        Assert.Equal("easy", exercises[0].GetProperty("difficulty").GetProperty("code").GetString());
        Assert.Equal(JsonValueKind.Array, exercises[0].GetProperty("phases").ValueKind);
    }

    [Fact]
    public async Task A_patient_reads_only_their_own_programme_and_a_clinician_those_of_their_patients()
    {
        await using var f = await ClinicFixture.Start();
        var link = await f.SignInLink();
        // Another patient's programme is asked for in both forms, by number in the body and by
        // address in the query, so neither way of naming the patient gets round the check.
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Post("home_users/personal_sequences", "{\"patient_id\":\"2\"}", link)).answer.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Post("link_users/home_personal_sequences?patient_id=" + Uri.EscapeDataString(DemoClinic.HomePatientEmail), "{}", link)).answer.StatusCode);

        var clinician = await f.SignInClinician();
        var (a, text) = await f.Post("home_users/personal_sequences", "{\"patient_id\":\"2\"}", clinician);
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        Assert.Single(JsonDocument.Parse(text).RootElement.EnumerateArray());
        Assert.Equal(HttpStatusCode.NotFound, (await f.Post("home_users/personal_sequences", "{\"patient_id\":\"99\"}", clinician)).answer.StatusCode);
    }

    [Fact]
    public async Task The_clinician_gets_the_saved_plans_in_the_plan_record_form()
    {
        await using var f = await ClinicFixture.Start();
        var (a, text) = await f.Get("professionals/get_saved_sequences", await f.SignInClinician());
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        var plan = Assert.Single(JsonDocument.Parse(text).RootElement.EnumerateArray());
        // The kind is checked, so an id written as a string would fail even if its digits were
        // right.
        Assert.Equal(JsonValueKind.Number, plan.GetProperty("id").ValueKind);
        Assert.Equal(3, plan.GetProperty("saved_sequences_exercises").GetArrayLength());
        Assert.Equal(JsonValueKind.Number, plan.GetProperty("saved_sequences_exercises")[0].GetProperty("group_id").ValueKind);
    }
}
