using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The first scene's controller (consent and first launch); here its switch for the country rules.</summary>
public partial class preloadingscene : Behaviour
{
    /// <summary>The excluded-country rules are off.</summary>
    public static bool ignore_country;
}
