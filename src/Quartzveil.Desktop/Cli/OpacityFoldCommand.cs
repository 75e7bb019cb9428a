using System.Security.Cryptography;
using System.Text;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// <c>quartzveil fold-opacity DIR</c>: folds every SVG below DIR (or one file) in place, as
/// <see cref="OpacityFold"/> does, and lists the opacities it left with the reason. A folded file folds to itself,
/// so the command may be run again over art that is partly new. Only regular files that lie in DIR itself are
/// changed: a link, to a file or a folder, may lead to art shared with other folders or back into DIR, so it is
/// listed as skipped and never followed.
/// </summary>
public static class OpacityFoldCommand
{
    /// <returns>0 when every file was read (folded or not), 1 when one could not be read or written, 2 when there is no such folder or file.</returns>
    public static int Run(string target, TextWriter output, TextWriter errors)
    {
        var full = Path.GetFullPath(target);
        var skipped = new List<string>();
        List<string> files;
        if (Directory.Exists(full)) files = ArtFiles.SvgFilesUnder(full, skipped);
        else if (File.Exists(full) || SafeFile.IsLink(full)) files = [full];
        else
        {
            errors.WriteLine($"quartzveil: there is no folder or file {target}");
            return 2;
        }

        var root = Directory.Exists(full) ? full : Path.GetDirectoryName(full)!;
        foreach (var link in skipped)
        {
            output.WriteLine($"{Path.GetRelativePath(root, link)}: skipped, it is {SafeFile.Describe(link)}; only the files in {target} itself are folded");
        }

        int folded = 0, left = 0, changed = 0, unread = 0;
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(root, file);
            byte[] bytes;
            try
            {
                bytes = SafeFile.ReadAllBytes(file, FileLimits.Sprite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"{name}: not folded, it cannot be read ({e.Message})");
                unread++;
                continue;
            }

            var bom = SafeFile.BomLength(bytes) > 0;
            var text = SafeFile.DecodeUtf8(bytes);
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

            try
            {
                Replace(file, Encoding.UTF8.GetBytes(result.Text), bom);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"{name}: not folded, it cannot be written ({e.Message})");
                unread++;
                continue;
            }

            changed++;
            output.WriteLine($"{name}: {result.Folded.Count} folded");
        }

        output.WriteLine($"fold-opacity: {folded} folded in {changed} of {files.Count} files, {left} left as they are"
            + (skipped.Count switch { 0 => "", 1 => ", 1 link skipped", var n => $", {n} links skipped" })
            + (unread > 0 ? $", {unread} files not read" : ""));
        return unread > 0 ? 1 : 0;
    }

    /// <summary>
    /// Writes the file anew and renames it over the old one, so an interrupted run never leaves half a drawing.
    /// The new file gets a name nobody can foresee and is made exclusively: a link planted where it goes is never
    /// written through, and what is renamed into place is always the plain file just written.
    /// </summary>
    private static void Replace(string file, byte[] text, bool bom)
    {
        var folder = Path.GetDirectoryName(file)!;
        for (var attempt = 0; ; attempt++)
        {
            var temporary = Path.Combine(folder, $".{Path.GetFileName(file)}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}.folding");
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = File.GetUnixFileMode(file);
            try
            {
                using var stream = new FileStream(temporary, options);
                if (bom) stream.Write(Encoding.UTF8.Preamble);
                stream.Write(text);
            }
            catch (IOException) when (attempt < 3 && (File.Exists(temporary) || SafeFile.IsLink(temporary)))
            {
                continue;
            }

            try
            {
                // A link put in the file's place since it was read is not replaced by a plain file either.
                if (SafeFile.IsLink(file)) throw new IOException($"{file} became {SafeFile.Describe(file)} while it was folded; it is left as it is");
                File.Move(temporary, file, overwrite: true);
            }
            catch
            {
                File.Delete(temporary);
                throw;
            }

            return;
        }
    }
}
