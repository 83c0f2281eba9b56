using Tidehall.Platform;

namespace Tidehall.Localization;

/// <summary>Writes the menu texts of the device language.</summary>
public sealed class Localizing : Component
{
    /// <summary>The menus show their built-in texts until the text tables exist.</summary>
    public void LanguageSet() { }
}
