using System.Text;

namespace Quartzveil.Desktop;

/// <summary>
/// <c>quartzveil fold-opacity DIR</c>: folds every SVG below DIR (or one file) in place, as
/// <see cref="OpacityFold"/> does, and lists the opacities it left with the reason. A folded file folds to itself,
/// so the command may be run again over art that is partly new.
/// </summary>
public static class OpacityFoldCommand
{
    private static readonly EnumerationOptions ListAll = new() { RecurseSubdirectories = true, IgnoreInaccessible = true };

    /// <returns>0 when every file was read (folded or not), 1 when one could not be, 2 when there is no such folder or file.</returns>
    public static int Run(string target, TextWriter output, TextWriter errors)
    {
        var full = Path.GetFullPath(target);
        string[] files;
        if (Directory.Exists(full)) files = [.. Directory.EnumerateFiles(full, "*.svg", ListAll).Order(StringComparer.Ordinal)];
        else if (File.Exists(full)) files = [full];
        else
        {
            errors.WriteLine($"quartzveil: there is no folder or file {target}");
            return 2;
        }

        var root = Directory.Exists(full) ? full : Path.GetDirectoryName(full)!;
        int folded = 0, left = 0, changed = 0, unread = 0;
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(root, file);
            var bytes = File.ReadAllBytes(file);
            var bom = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble);
            var text = new UTF8Encoding(false).GetString(bytes, bom ? 3 : 0, bytes.Length - (bom ? 3 : 0));
            OpacityFoldResult result;
            try
            {
                result = OpacityFold.Apply(text);
            }
            catch (FormatException e)
            {
                errors.WriteLine($"{name}: not folded, it does not read as SVG ({e.Message})");
                unread++;
                continue;
            }

            foreach (var f in result.Left) output.WriteLine($"{name}:{f.Line}: {f.Element} keeps its opacity: {f.Note}");
            folded += result.Folded.Count;
            left += result.Left.Count;
            if (!result.Changed(text)) continue;

            // Written beside and renamed over, so an interrupted run never leaves half a drawing.
            var temporary = file + ".folding";
            File.WriteAllText(temporary, result.Text, new UTF8Encoding(bom));
            File.Move(temporary, file, overwrite: true);
            changed++;
            output.WriteLine($"{name}: {result.Folded.Count} folded");
        }

        output.WriteLine($"fold-opacity: {folded} folded in {changed} of {files.Length} files, {left} left as they are"
            + (unread > 0 ? $", {unread} files not read" : ""));
        return unread > 0 ? 1 : 0;
    }
}
