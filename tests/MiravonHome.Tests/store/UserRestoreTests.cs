/*
 * Runs User.Restore against a store seeded by hand and checks which patient it loads into the
 * static User fields. A test opens a ServerFixture, clears User.id, stores a token row naming the
 * account, inserts a patient through Patient and then calls Restore. The patient is found by the
 * token row's email or, when that is empty, by its uid. User outlives a single test, so a value
 * left over from an earlier one could pass for a restored one if it were not reset first.
 */
using MiravonHome.Frame;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

public class UserRestoreTests
{
    /// <summary>
    /// The id is fixed at 57, so a User.id of "57" proves that this row was found. The limits are
    /// stored as text and must come back as the numbers 80, 140 and 160.
    /// </summary>
    private static void Patient(ServerFixture f, string email, string side, string typology) =>
        f.Db.Insert("patients", new Dictionary<string, string>
        {
            ["id"] = "57", ["email"] = email, ["identifier"] = "Anna Rossi", ["surgery_date"] = "2024-01-02", ["side"] = side,
            ["user_typology"] = typology, ["heartrate_threshold_min"] = "80", ["heartrate_threshold_max"] = "140",
            ["max_limit_heartrate"] = "160", ["survey"] = "https://survey.example/57",
        }, false);

    /// <summary>
    /// In the third case an empty side ends as RIGHT and "acl" as a knee replacement.
    /// </summary>
    [Theory]
    [InlineData("left", "thr", PatientEntity.PatientSide.LEFT, PatientEntity.OperationType.HIP_REPLACEMENT)]
    [InlineData("right", "knee", PatientEntity.PatientSide.RIGHT, PatientEntity.OperationType.KNEE_REPLACEMENT)]
    [InlineData("", "acl", PatientEntity.PatientSide.RIGHT, PatientEntity.OperationType.KNEE_REPLACEMENT)]
    public void Restore_fills_the_record_from_the_stored_patient(string side, string typology, PatientEntity.PatientSide expSide, PatientEntity.OperationType expOp)
    {
        using var f = new ServerFixture();
        User.id = "";
        // With no sequences row in this test, Restore has to bring the 99 back to 0.
        User.xp = 99;
        f.StoreTokens();
        Patient(f, "pat@example.com", side, typology);
        f.Db.Insert("credentials", new Dictionary<string, string> { ["uid"] = "pat@example.com", ["pwd"] = Helper.Obfuscate("s3cret"), ["code"] = "0" }, true);
        User.Restore();
        Assert.Equal("57", User.id);
        Assert.Equal("Anna Rossi", User.name);
        Assert.Equal("2024-01-02", User.operationDate);
        Assert.Equal("https://survey.example/57", User.survey);
        Assert.Equal("s3cret", User.pwd);
        Assert.Equal(expSide, User.side);
        Assert.Equal(expOp, User.opType);
        Assert.Equal((80, 140, 160), (User.MinFC, User.MaxFC, User.AlertFC));
        Assert.Equal(0, User.xp);
    }

    [Fact]
    public void Restore_finds_a_code_account_by_its_uid_and_takes_the_xp_of_its_programme()
    {
        using var f = new ServerFixture();
        User.id = "";
        f.StoreTokens(email: "", uid: "ABC123@code.example");
        Patient(f, "ABC123@code.example", "left", "thr");
        // The row is tied to the patient by patient_id 57; its text "340" becomes the number in
        // User.xp.
        f.Db.Insert("sequences", new Dictionary<string, string> { ["patient_id"] = "57", ["patient_xp"] = "340", ["sequence_id"] = "57x" }, false);
        User.Restore();
        Assert.Equal("57", User.id);
        Assert.Equal(340, User.xp);
        // No credentials row was inserted, so there is no password to restore.
        Assert.Equal("", User.pwd);
        Assert.Contains("Restore - User email , uid ABC123@code.example", f.Lines());
    }
    [Theory]
    [InlineData("Pat.Rossi@Example.com")]
    [InlineData("PAT.ROSSI@EXAMPLE.COM")]
    public void Restore_finds_the_patient_whose_e_mail_the_clinic_spells_with_capitals(string clinicEmail)
    {
        using var f = new ServerFixture();
        User.id = "";
        f.StoreTokens(email: "pat.rossi@example.com");
        // The token row holds the address in small letters, so the match has to ignore case.
        Patient(f, clinicEmail, "left", "thr");
        User.Restore();
        Assert.Equal("57", User.id);
        Assert.Equal("Anna Rossi", User.name);
        Assert.Contains("Restore - res 1", f.Lines());
    }

    [Fact]
    public void Restore_finds_nobody_for_another_account()
    {
        using var f = new ServerFixture();
        User.id = "";
        f.StoreTokens(email: "pat.rossi@example.com");
        Patient(f, "someone.else@example.com", "left", "thr");
        User.Restore();
        Assert.Equal("", User.id);
        Assert.Contains("Restore - res 0", f.Lines());
    }
}
