using System.Globalization;
using System.Text;
using BingoHall.Engine.Sound;

namespace BingoHall.Game.UI;

/// <summary>Writes every clip the game plays to WAV files named by resource path, with a table of their measures.</summary>
public static class SoundExport
{
    /// <summary>
    /// Writes "DIR/&lt;path&gt;.wav" for each catalogued sound and "DIR/loudness.tsv" with loudness (LUFS), peak
    /// (dBFS), end level below the peak (dB), share of energy above 300 Hz and length; answers the number of files.
    /// </summary>
    public static int Run(string dir, TextWriter? log = null)
    {
        string root = Path.GetFullPath(dir);
        var table = new StringBuilder("path\tcategory\tlufs\tpeak_dbfs\tend_below_peak_db\tabove_300hz\tseconds\n");
        int written = 0;
        var clips = new AudioClip?[GameSounds.Catalogue.Count];
        Parallel.For(0, clips.Length, i => clips[i] = GameSounds.Get(GameSounds.Catalogue[i].Path));
        for (int i = 0; i < clips.Length; i++)
        {
            var (path, cat) = GameSounds.Catalogue[i];
            var clip = clips[i];
            if (clip is null) { log?.WriteLine($"no clip for {path}"); continue; }
            string file = Path.GetFullPath(Path.Combine(root, path + ".wav"));
            if (!file.StartsWith(root, StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, clip.ToWav());
            written++;
            table.Append(CultureInfo.InvariantCulture, $"{path}\t{cat}\t{AudioMeter.Loudness(clip):F1}\t{AudioMeter.PeakDb(clip):F1}\t{AudioMeter.TailBelowPeakDb(clip):F1}\t{AudioMeter.EnergyAbove(clip, 300):F3}\t{clip.Length:F2}\n");
        }
        File.WriteAllText(Path.Combine(root, "loudness.tsv"), table.ToString());
        log?.WriteLine($"wrote {written} sounds to {root}");
        return written;
    }
}
