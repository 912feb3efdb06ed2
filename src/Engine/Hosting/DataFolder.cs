namespace AirtimeRush.Engine;

/// <summary>Where a desktop program keeps its user data, by the conventions of each OS.</summary>
public static class DataFolder
{
    /// <summary>XDG data home on Linux, Application Support on macOS, AppData on Windows; then the app's folder.</summary>
    public static string Default(string appName)
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            root = Environment.GetEnvironmentVariable("XDG_DATA_HOME") ?? "";
            if (root.Length == 0 || !Path.IsPathRooted(root))
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, appName);
    }
}
