using System.Globalization;

/// <summary>
/// One line of a file list: "path,MD5,length,version". Parsing never fails: a line whose first four pieces are
/// missing, or whose length or version is not an integer, is not <see cref="Valid"/> and keeps the fields read before the fault.
/// </summary>
public class AssetVersionInfo
{
    public string Path = "";
    public string MD5 = "";
    public int Length;
    public int Version;
    public bool Valid;

    public AssetVersionInfo(string line)
    {
        var pieces = (line ?? "").Split(',');
        Path = pieces[0];
        if (pieces.Length < 2) return;
        MD5 = pieces[1];
        if (pieces.Length < 3 || !TryInt(pieces[2], out Length)) return;
        if (pieces.Length < 4 || !TryInt(pieces[3], out Version)) return;
        Valid = true;
    }

    /// <summary>What a list line costs in the update's size estimate besides the file itself.</summary>
    public int AssetLength() => Path.Length + MD5.Length + 8;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3}", Path, MD5, Length, Version);

    static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
