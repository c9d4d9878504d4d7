namespace MiravonHome.Home;

/// <summary>
/// The interrupted-session record's restore, as the program page calls it before it reads today's session: restores
/// or renews the session id of today's run and returns the next activity index, or none.
/// </summary>
public interface IPatientSessionRestore
{
    int? Restore(string seq_id, int user_id, bool delete);
}
