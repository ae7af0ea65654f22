/*
 * Compares and hashes arrays by content, so arrays found equal here also share an ArrayHash,
 * provided the elements' hash agrees with their equality.
 */
namespace Kelo.Avatar;

/// <summary>Array equality for the definition records: element by element, with absent and empty kept apart.</summary>
internal static class RecordEquality
{
    internal static bool SameArray<T>(T[]? a, T[]? b) where T : IEquatable<T>
    {
        if (a is null || b is null) return a is null && b is null;
        return a.AsSpan().SequenceEqual(b);
    }

    internal static bool SameStrings(string?[]? a, string?[]? b)
    {
        if (a is null || b is null) return a is null && b is null;
        // The loop indexes b by a's length, so differing lengths must return first.
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        return true;
    }

    internal static int ArrayHash<T>(T[]? items)
    {
        if (items is null) return -1;
        // HashCode is seeded per process, so never store this result.
        var hash = new HashCode();
        foreach (var item in items) hash.Add(item);
        return hash.ToHashCode();
    }
}
