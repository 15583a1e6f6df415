namespace Dinoscope.Engine.Storage;

/// <summary>
/// Size-capped logs: the full file is moved aside as name.1.ext, older ones shift to .2, .3 …, and the
/// oldest beyond the kept count is deleted. Only names are moved, nothing is opened.
/// </summary>
public static class RotatedFiles
{
    /// <summary>The name of the <paramref name="n"/>-th older file (1 is the newest moved aside).</summary>
    public static string Name(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path)!, $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");

    /// <summary>Moves <paramref name="path"/> aside as its first older file, keeping <paramref name="keep"/> of them.</summary>
    public static void Shift(string path, int keep)
    {
        if (keep <= 0)
        {
            File.Delete(path);
            return;
        }
        string oldest = Name(path, keep);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = keep - 1; n >= 1; n--)
        {
            string from = Name(path, n);
            if (File.Exists(from)) File.Move(from, Name(path, n + 1));
        }
        File.Move(path, Name(path, 1));
    }
}
