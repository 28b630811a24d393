namespace Folio.Platform;

/// <summary>Checks on names that content uses as code names (methods, JSON keys written bare).</summary>
internal static class Identifiers
{
    /// <summary>True for a name of letters, digits and underscores that does not start with a digit.</summary>
    public static bool IsPlain(string name)
    {
        if (name.Length == 0 || char.IsDigit(name[0]))
        {
            return false;
        }
        foreach (var c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }
        return true;
    }
}
