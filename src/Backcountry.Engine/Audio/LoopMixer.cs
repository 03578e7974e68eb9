namespace Backcountry.Engine.Audio;

/// <summary>
/// A stereo bus for rendering music loops. Everything added is written round the loop: a note that rings past
/// the end continues at the start, and so do echoes, so the finished clip repeats with no seam.
/// </summary>
public sealed class LoopMixer
{
    public LoopMixer(int frames, int sampleRate)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A loop needs at least one frame.");
        Frames = frames;
        SampleRate = sampleRate;
        Left = new float[frames];
        Right = new float[frames];
    }

    public int Frames { get; }
    public int SampleRate { get; }
    public float[] Left { get; }
    public float[] Right { get; }

    /// <summary>
    /// Adds a mono signal at <paramref name="startFrame"/> with a gain and a pan (−1 left … +1 right, equal power).
    /// </summary>
    public void Add(ReadOnlySpan<float> mono, int startFrame, float gain = 1f, float pan = 0f)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        float gl = gain * MathF.Cos(angle) * MathF.Sqrt(2f);
        float gr = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
        int at = Wrap(startFrame);
        for (int i = 0; i < mono.Length; i++)
        {
            Left[at] += mono[i] * gl;
            Right[at] += mono[i] * gr;
            if (++at == Frames) at = 0;
        }
    }

    /// <summary>Adds this bus into <paramref name="target"/> (same length) with a gain.</summary>
    public void MixInto(LoopMixer target, float gain = 1f)
    {
        if (target.Frames != Frames) throw new ArgumentException("Buses of a loop have the same length.", nameof(target));
        for (int i = 0; i < Frames; i++)
        {
            target.Left[i] += Left[i] * gain;
            target.Right[i] += Right[i] * gain;
        }
    }

    /// <summary>
    /// Adds <paramref name="taps"/> repeats of the bus, each <paramref name="delayFrames"/> later and
    /// <paramref name="feedback"/> times quieter; with <paramref name="pingPong"/> the repeats alternate sides.
    /// </summary>
    public void Echo(int delayFrames, float feedback, int taps = 4, bool pingPong = true)
    {
        var dryL = (float[])Left.Clone();
        var dryR = (float[])Right.Clone();
        float g = 1f;
        for (int k = 1; k <= taps; k++)
        {
            g *= feedback;
            bool swap = pingPong && (k & 1) == 1;
            int shift = Wrap(delayFrames * k);
            for (int i = 0; i < Frames; i++)
            {
                int at = i + shift;
                if (at >= Frames) at -= Frames;
                Left[at] += (swap ? dryR[i] : dryL[i]) * g;
                Right[at] += (swap ? dryL[i] : dryR[i]) * g;
            }
        }
    }

    /// <summary>Low-passes both channels round the loop.</summary>
    public void LowPass(float cutoffHz)
    {
        Synth.LowPass(Left, SampleRate, cutoffHz, circular: true);
        Synth.LowPass(Right, SampleRate, cutoffHz, circular: true);
    }

    /// <summary>Largest magnitude on either channel.</summary>
    public float Peak() => MathF.Max(Synth.Peak(Left), Synth.Peak(Right));

    /// <summary>Scales both channels so that the loudest sample is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = Peak();
        if (max <= 1e-9f) return;
        Synth.Scale(Left, peak / max);
        Synth.Scale(Right, peak / max);
    }

    /// <summary>The loop as an interleaved stereo clip.</summary>
    public AudioClip ToClip(string name)
    {
        var data = new float[Frames * 2];
        for (int i = 0; i < Frames; i++)
        {
            data[2 * i] = Left[i];
            data[2 * i + 1] = Right[i];
        }
        return AudioClip.Wrap(name, data, SampleRate, 2);
    }

    int Wrap(int frame)
    {
        frame %= Frames;
        return frame < 0 ? frame + Frames : frame;
    }
}
