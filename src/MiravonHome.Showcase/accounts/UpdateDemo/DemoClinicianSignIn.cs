
namespace MiravonHome.Showcase.Accounts.UpdateDemo;

/// <summary>Stands for a clinician's sign-in in the update demo, so that the refresh goes on to its media step.</summary>
public class DemoClinicianSignIn : Component, IProcessLogin
{
    public bool professional => true;
    public void EndLogin() { }
}
