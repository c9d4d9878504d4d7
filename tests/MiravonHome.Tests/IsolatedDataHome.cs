using System.Runtime.CompilerServices;

/// <summary>
/// The test process keeps its default data folder apart from the user's own: a program started on this machine
/// installs its texts and database under the user's data folder, and a test reading them would pass or fail by what
/// ran before it. Tests that need a folder of their own still make one.
/// </summary>
internal static class IsolatedDataHome
{
    [ModuleInitializer]
    internal static void Set() =>
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Directory.CreateTempSubdirectory("miravon-tests-").FullName);
}
