using System.Reflection;
using Brask.BraskToolKit.Runtime;
using Brask.BraskToolKit.Runtime.Local;
using Fletch.Platform;

namespace Content;

/// <summary>The toolkit settings of the game, registered as the resource "BraskGames/SdkKeySettings".</summary>
public static class ToolkitContent
{
    public const string FileName = "sdk-key-settings.json";
    private const string ResourceName = "Fletch.Game.toolkit.sdk-key-settings.json";

    /// <summary>Registers the settings resource; it is read and checked on its first load.</summary>
    public static void Register(Engine engine) =>
        engine.Resources.Register(SDKSettings.ResourcePath, () => Parse(ReadEmbedded(), ToolkitPlatform.CurrentOrDetached.Environment));

    /// <summary>The text of the settings file built into the game.</summary>
    public static string ReadEmbedded()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads settings text with the game's consent panel as their template.</summary>
    /// <exception cref="InvalidDataException">The text breaks a rule of the settings file.</exception>
    public static SDKSettings Parse(string text, Func<string, string?> environment) =>
        ToolkitSettingsFile.Parse(text, FileName, ConsentTemplates.ConsentPanel(), environment);
}
