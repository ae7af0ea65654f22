namespace Kelo.Crowd;

/// <summary>
/// Hands the proxies of one world their animation phases in turn, so a crowd's animated frames spread evenly.
/// A world service: only that world's frame thread asks.
/// </summary>
internal sealed class CrowdPhases
{
    int _next;

    /// <summary>The next phase (0, 1, 2, ...).</summary>
    public int Next() => _next++;
}
