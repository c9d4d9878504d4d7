/*
 * Each navigation case puts one button component on a bare object, invokes its OnClick and checks
 * which scene was loaded and that the signed-in user is unchanged. A second test checks how
 * InfoPanel.DateLabel formats a stored date.
 */
using MiravonHome.Store;
using Platform.Scenes;
using MiravonHome.Home;

namespace MiravonHome.Tests.Home.Settings;

public sealed class NavigationAndLabelTests : IDisposable
{
    private readonly HomeFixture h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(typeof(Back), "Dashboard")]
    [InlineData(typeof(BackToMain), "Patient")]
    [InlineData(typeof(BackToPatient), "Patient")]
    [InlineData(typeof(Assign), "messagePage")]
    [InlineData(typeof(MiravonHome.Home.Results), "PatientResults")]
    [InlineData(typeof(MiravonHome.Home.Stats), "PatientStats")]
    [InlineData(typeof(Messages), "PatientMessages")]
    [InlineData(typeof(StartPatient), "PatientProgram")]
    [InlineData(typeof(StartPlan), "main")]
    public void A_navigation_button_opens_its_scene_and_leaves_the_user_as_it_was(Type button, string scene)
    {
        User.id = "7";
        User.from = "Patient";
        var opened = new List<string>();
        // With all eight destinations recording into one list, both a wrong scene and a second
        // load would break the comparison below.
        foreach (var name in new[] { "Dashboard", "Patient", "messagePage", "PatientResults", "PatientStats", "PatientMessages", "PatientProgram", "main" })
            h.Rt.Scenes.Register(name, s => opened.Add(s.name));
        h.F.Load("Somewhere");
        var host = new GameObject("Nav");
        var component = host.AddComponent(button);
        // The case supplies only a Type, so OnClick is looked up by name; it has to stay public
        // for GetMethod to find it.
        button.GetMethod("OnClick")!.Invoke(component, null);
        h.Rt.Steps(2);
        Assert.Equal(new[] { scene }, opened);
        Assert.Equal(scene, h.Rt.Scenes.ActiveScene.name);
        Assert.Equal(("7", "Patient"), (User.id, User.from));
    }

    /// <summary>
    /// Six digits get a dash after the fourth, so "202403" becomes "2024-03"; the dashed, year-only
    /// and empty values come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("202403", "2024-03")]
    [InlineData("2024-03-01", "2024-03-01")]
    [InlineData("2024", "2024")]
    [InlineData("", "")]
    public void The_manufacturing_date_shows_year_dash_month(string stored, string shown) =>
        Assert.Equal(shown, InfoPanel.DateLabel(stored));

}
