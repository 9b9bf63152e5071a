/*
 * Turns the audio manifest into WAV files. Build takes each clip in turn: one with tracks goes to
 * Music, any other to Sound. Both size a float buffer and let Voice.Render add every voice or note
 * into it, so overlapping sounds simply sum. Wav then applies the clip's gain, limits the sum and
 * writes 16-bit samples. Noise is seeded by a voice's position in its clip, so the same manifest
 * gives the same noise on each run.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// Synthesises the clips that content/audio/manifest.json lists into 16-bit mono PCM WAV files under
/// Resources/audio/&lt;name&gt;.wav. A sound is a few voices (tone sweeps or noise under an envelope); a music piece is
/// tracks of notes on a beat grid whose every note fades out inside its own length, so the piece loops without a click.
/// </summary>
public static class SoundBuilder
{
    public const string ManifestPath = "audio/manifest.json";

    /// <summary>
    /// Returns the written paths relative to the package folder. Clips are written one at a time,
    /// so those before a failing clip are already on disk when it throws.
    /// </summary>
    public static IReadOnlyList<string> Build(string contentDir, string packageDir)
    {
        var manifestFile = Path.Combine(contentDir, ManifestPath);
        var root = JsonNode.Parse(File.ReadAllText(manifestFile)) as JsonObject
                   ?? throw new InvalidDataException($"{manifestFile}: not a JSON object");
        int rate = root["sampleRate"]?.GetValue<int>() ?? 22050;
        var clips = root["clips"] as JsonArray ?? throw new InvalidDataException($"{manifestFile}: no \"clips\" list");
        var written = new List<string>();
        var seen = new HashSet<string>();
        foreach (var node in clips)
        {
            var clip = node as JsonObject ?? throw new InvalidDataException($"{manifestFile}: a clip is not an object");
            var name = clip["name"]?.GetValue<string>() ?? throw new InvalidDataException($"{manifestFile}: a clip has no name");
            // The name decides the file, so a repeated name would overwrite the earlier clip.
            if (!seen.Add(name)) throw new InvalidDataException($"{manifestFile}: clip '{name}' is listed twice");
            float[] samples;
            try { samples = clip["tracks"] != null ? Music(clip, rate) : Sound(clip, rate); }
            catch (Exception e) when (e is not InvalidDataException)
            {
                // Wraps parsing and format errors so that the message says which clip caused them.
                throw new InvalidDataException($"{manifestFile}: clip '{name}': {e.Message}", e);
            }
            var relative = $"audio/{name}.wav";
            var file = Paths.Resolve(Path.Combine(packageDir, "Resources"), relative);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Wav(samples, rate, F(clip, "gain", 1)));
            written.Add("Resources/" + relative);
        }
        return written;
    }

    /// <summary>A one-shot: every voice mixed from its start for its length.</summary>
    static float[] Sound(JsonObject clip, int rate)
    {
        var voices = clip["voices"] as JsonArray ?? throw new InvalidDataException($"clip '{clip["name"]}' has neither voices nor tracks");
        // The buffer ends with the voice that finishes last. A voice starting at 0.25 for 0.5
        // seconds needs 0.75 * 22050 = 16537.5 samples, rounded up to 16538. An empty list makes
        // Max throw.
        double length = voices.Max(v => F(v!, "start", 0) + F(v!, "length", 0.1));
        var mix = new float[(int)Math.Ceiling(length * rate)];
        int seed = 1;
        foreach (var v in voices)
        {
            var voice = new Voice(v!.AsObject(), seed++);
            voice.Render(mix, (int)(F(v, "start", 0) * rate), (int)(F(v, "length", 0.1) * rate), rate, voice.From, voice.To);
        }
        return mix;
    }

    /// <summary>A loop: every track is a list of "name:beats" notes ("R" rests, "X" a noise hit) filling the same bar count.</summary>
    static float[] Music(JsonObject clip, int rate)
    {
        double tempo = F(clip, "tempo", 120), beats = F(clip, "beats", 16);
        // At tempo 120 and rate 22050 a beat is 11025 samples, so 16 beats make 176400 samples, or
        // 8 seconds.
        double samplesPerBeat = 60.0 / tempo * rate;
        var mix = new float[(int)Math.Round(beats * samplesPerBeat)];
        int seed = 1;
        foreach (var t in clip["tracks"]!.AsArray())
        {
            var track = t!.AsObject();
            // One voice serves the whole track, so its noise runs on from hit to hit and the hits
            // differ.
            var voice = new Voice(track, seed++);
            double at = 0;
            foreach (var token in (track["notes"]?.GetValue<string>() ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                double len = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
                // Both ends are rounded from the position in beats, so neighbouring notes meet
                // exactly and rounding never adds up. Four quarter-beats of 2756.25 samples end at
                // 11025, where four rounded lengths would reach only 11024.
                int start = (int)Math.Round(at * samplesPerBeat), end = (int)Math.Round((at + len) * samplesPerBeat);
                // Advances before the rest check, so that rests take up time too.
                at += len;
                var note = parts[0];
                if (note is "R" or "r") continue;
                // A noise hit has no pitch and passes 0. This suits the "noise" wave alone, since
                // the others depend on the phase that the pitch drives.
                double freq = note is "X" or "x" ? 0 : NoteFrequency(note);
                voice.Render(mix, start, end - start, rate, freq, freq);
            }
            // A track of another length would leave a gap or be cut off at the loop point. The
            // tolerance absorbs rounding in summed fractions.
            if (Math.Abs(at - beats) > 1e-6)
                throw new InvalidDataException($"clip '{clip["name"]}': a track fills {at} beats, the piece has {beats}");
        }
        return mix;
    }

    /// <summary>"A4" is 440 Hz; sharps as "C#5", flats as "Bb3".</summary>
    public static double NoteFrequency(string note)
    {
        int[] semitone = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C
        // The first letter may be in either case, but a flat sign must be a small b.
        int letter = char.ToUpperInvariant(note[0]) - 'A';
        if (letter is < 0 or > 6) throw new FormatException($"'{note}' is not a note");
        int i = 1, shift = 0;
        if (i < note.Length && note[i] == '#') { shift = 1; i++; }
        else if (i < note.Length && note[i] == 'b') { shift = -1; i++; }
        int octave = int.Parse(note[i..]);
        // Octaves start at C, so A4 is 12 * 5 + 9 = 69, the 440 Hz reference, and Bb3 is 12 * 4 +
        // 11 - 1 = 58, about 233 Hz.
        int midi = 12 * (octave + 1) + semitone[letter] + shift;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>
    /// A missing key or a value that is not a number, such as the text "0.5", quietly gives the
    /// fallback.
    /// </summary>
    static double F(JsonNode node, string key, double fallback) =>
        node[key] is JsonValue v && v.TryGetValue<double>(out var d) ? d : fallback;

    /// <summary>One sound source with its wave, loudness and envelope (attack, decay to sustain, release at the end).</summary>
    sealed class Voice(JsonObject p, int seed)
    {
        readonly string _wave = p["wave"]?.GetValue<string>() ?? "sine";
        readonly double _volume = F(p, "volume", 0.3), _attack = F(p, "attack", 0.005), _decay = F(p, "decay", 0.05);
        readonly double _sustain = F(p, "sustain", 0.7), _release = F(p, "release", 0.05);
        /// <summary>
        /// The lowest bit is forced on because the generator in NextNoise would stay at zero for
        /// ever if it started there.
        /// </summary>
        uint _noise = (uint)(seed * 2654435761u) | 1;
        public double From { get; } = F(p, "from", 440);
        public double To { get; } = F(p, "to", F(p, "from", 440));

        /// <summary>
        /// Adds one note to the mix, with a fresh phase and envelope on each call. Samples beyond
        /// the end of the buffer are dropped.
        /// </summary>
        public void Render(float[] mix, int start, int count, int rate, double from, double to)
        {
            if (_wave is not ("sine" or "square" or "triangle" or "saw" or "noise")) throw new InvalidDataException($"unknown wave '{_wave}'");
            double phase = 0, seconds = count / (double)rate;
            // Attack and release each get at most half the note, so they cannot overlap: a 0.06
            // second note has its release cut from 0.05 to 0.03.
            double release = Math.Min(_release, seconds * 0.5), attack = Math.Min(_attack, seconds * 0.5);
            for (int i = 0; i < count && start + i < mix.Length; i++)
            {
                double t = i / (double)rate, u = count > 1 ? i / (double)(count - 1) : 0;
                double freq = from * Math.Pow(to / from, u); // an even sweep to the ear
                // The phase is summed step by step, so a changing pitch bends the wave without
                // jumps. It is kept from 0 up to 1, the range Sample works with.
                phase += freq / rate;
                phase -= Math.Floor(phase);
                // With a sustain of 0.7, attack 0.005 and decay 0.05, the level at 0.03 seconds is
                // 1 - 0.3 * 0.5 = 0.85. An attack or decay of zero skips its branch, so nothing is
                // divided by zero.
                double level = t < attack ? t / attack
                    : t < attack + _decay ? 1 - (1 - _sustain) * (t - attack) / _decay
                    : _sustain;
                // Time left until the last sample, where it is 0, so any release above zero ends
                // the note in silence.
                double left = (count - 1 - i) / (double)rate;
                if (left < release) level *= Math.Max(0, left / release);
                mix[start + i] += (float)(Sample(phase) * level * _volume);
            }
        }

        /// <summary>
        /// Maps a phase to -1..1. The last case is the sine, as Render has already refused unknown
        /// names.
        /// </summary>
        double Sample(double phase) => _wave switch
        {
            "square" => phase < 0.5 ? 1 : -1,
            "triangle" => 4 * Math.Abs(phase - 0.5) - 1,
            "saw" => 2 * phase - 1,
            "noise" => NextNoise(),
            _ => Math.Sin(2 * Math.PI * phase),
        };

        double NextNoise()
        {
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            return _noise / (double)uint.MaxValue * 2 - 1;
        }
    }

    /// <summary>16-bit mono PCM in a RIFF/WAVE file.</summary>
    public static byte[] Wav(float[] samples, int rate, double gain = 1)
    {
        using var stream = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        // The byte-span overload writes the bare four letters; writing a string would put a length
        // in front.
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 1000 samples give 2036 here and a file of 2044.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        // Gain comes before the clamp, so peaks pushed past full scale flatten instead of wrapping
        // round to the opposite sign.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s * gain, -1, 1) * 32767));
        w.Flush();
        return stream.ToArray();
    }
}
