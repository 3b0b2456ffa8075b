/*
 * Turns a stream of samples into a decaying tail and adds it to what the output already holds.
 * Each sample feeds the parallel feedback delays, whose sum then runs through the two all-pass
 * delays in series. The delay lines and their positions persist between calls, so one instance
 * serves one stream whose blocks arrive in order, and output must be at least as long as input.
 */
namespace Tumbleton.Synth;

/// <summary>A small mono Schroeder reverb (four damped combs into two all-passes) for the send bus.</summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassLengths = [556, 441];
    private const float Feedback = 0.8f;
    private const float Damp = 0.3f;
    private const float WetGain = 0.3f;

    private readonly float[][] combs;
    private readonly int[] combPos;
    private readonly float[] combStore;
    private readonly float[][] allPasses;
    private readonly int[] allPassPos;

    internal Reverb(int sampleRate)
    {
        // Lengths are in samples at 44100 Hz and are rescaled to keep the delay time: 1116 becomes
        // 1214 at 48000 Hz.
        combs = CombLengths.Select(l => new float[Math.Max(1, l * sampleRate / 44100)]).ToArray();
        combPos = new int[combs.Length];
        combStore = new float[combs.Length];
        allPasses = AllPassLengths.Select(l => new float[Math.Max(1, l * sampleRate / 44100)]).ToArray();
        allPassPos = new int[allPasses.Length];
    }

    /// <summary>Adds the reverberated <paramref name="input"/> into <paramref name="output"/>.</summary>
    internal void Process(ReadOnlySpan<float> input, Span<float> output)
    {
        for (var i = 0; i < input.Length; i++)
        {
            var x = input[i] * 0.25f;
            var sum = 0f;
            for (var c = 0; c < combs.Length; c++)
            {
                var buf = combs[c];
                var y = buf[combPos[c]];
                combStore[c] = y * (1f - Damp) + combStore[c] * Damp;
                // The stored value mixes 0.7 of the delayed sample with 0.3 of its previous self,
                // so highs fade first; feeding back 0.8 of it makes the loop die away.
                buf[combPos[c]] = x + combStore[c] * Feedback;
                if (++combPos[c] == buf.Length)
                {
                    combPos[c] = 0;
                }

                sum += y;
            }

            for (var a = 0; a < allPasses.Length; a++)
            {
                var buf = allPasses[a];
                var b = buf[allPassPos[a]];
                buf[allPassPos[a]] = sum + b * 0.5f;
                sum = b - sum;
                if (++allPassPos[a] == buf.Length)
                {
                    allPassPos[a] = 0;
                }
            }

            output[i] += sum * WetGain;
        }
    }
}
