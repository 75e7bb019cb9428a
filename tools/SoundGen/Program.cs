using System.Globalization;
using Quartzveil.SoundGen;

// Writes every sound of the game into the folder given (default content/sounds), then lists
// each file with its length and peak so a regeneration can be eyeballed at once.

string outDir = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
Directory.CreateDirectory(outDir);

foreach (var sound in Catalogue.All)
{
    var samples = sound.Make();
    if (!sound.Loops)
    {
        // Loops must not be faded: their ends are continuous with their starts already.
        Mix.FadeEdges(samples, 0.001, 0.004);
    }
    Mix.Normalise(samples, sound.PeakDb);
    Wav.Write(Path.Combine(outDir, sound.File), samples);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{sound.File,-16} {samples.Length / (double)Synth.Rate,7:F3} s  peak {Mix.ToDb(Mix.Peak(samples)),6:F1} dBFS"));
}
