namespace Cubeyard.Game.Net;

/// <summary>The room service's region numbering and the codes shown for it.</summary>
public static class RegionCodes
{
    private static readonly string[] codes = { "eu", "us", "asia", "jp", "none", "au", "usw", "sa", "cae", "kr", "in", "ru", "rue" };

    /// <summary>The code of a region number ("eu" for 0), or the number itself when the service has no code for it.</summary>
    public static string Code(int region) => region >= 0 && region < codes.Length ? codes[region] : region.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
