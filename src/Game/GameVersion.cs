using System.Reflection;
using System.Runtime.InteropServices;

namespace Vantics.Game;

/// <summary>The game's version as stamped into the build (the VERSION file), and where it runs.</summary>
public static class GameVersion
{
    /// <summary>The version number alone, "1.0.0".</summary>
    public static readonly string Number =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string Os => RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    public static string Runtime => RuntimeInformation.FrameworkDescription;

    /// <summary>The first line of every log file, of the bench and of a crash report.</summary>
    public static string Line => "vantics " + Number + " on " + Os + ", " + Runtime;
}
