namespace Lobcar.Engine.Assets;

public static partial class Resources
{
    /// <summary>Resource paths are relative, use '/', and never leave the content root.</summary>
    internal static bool TryNormalise(string path, out string normal, out string why)
    {
        normal = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            why = "empty resource path";
            return false;
        }
        if (IsNormal(path))
        {
            // Already in its normal form, as every path the game spells is: nothing to rebuild.
            normal = path;
            why = "";
            return true;
        }
        var p = path.Replace('\\', '/').Trim();
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':'))
        {
            why = "a resource path is relative to the content folder";
            return false;
        }
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Any(s => s == ".." || s == "."))
        {
            why = "a resource path may not contain \".\" or \"..\"";
            return false;
        }
        normal = string.Join('/', parts);
        why = "";
        return true;
    }

    /// <summary>Relative, '/' between non-empty parts none of which is "." or "..", no ':' and no spaces around it.</summary>
    private static bool IsNormal(string path)
    {
        if (path.Length == 0 || char.IsWhiteSpace(path[0]) || char.IsWhiteSpace(path[^1]) || path[0] == '/' || path[^1] == '/')
            return false;
        int partStart = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            if (i < path.Length && path[i] != '/')
            {
                if (path[i] == '\\' || path[i] == ':')
                    return false;
                continue;
            }
            var part = path.AsSpan(partStart, i - partStart);
            if (part.Length == 0 || part is "." or "..")
                return false;
            partStart = i + 1;
        }
        return !Path.IsPathRooted(path);
    }
}
