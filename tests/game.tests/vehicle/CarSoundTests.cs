using System.Numerics;
using Gorodok.Content.Cars;
using Gorodok.Content.Sounds;
using Gorodok.Menus;
using Gorodok.Vehicle;

namespace Gorodok.Tests.Vehicle;

/// <summary>
/// The car's sounds as the player's speakers get them: the mixer's output rendered offline with
/// the listener where the chase view sits, measured for level, spectrum and clicks.
/// </summary>
public sealed class CarSoundTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private const int Rate = 48000;

    public CarSoundTests()
    {
        BuiltInCars.Forget();
        control.ClearRoster();
        control.ResetInputState();
        wheels.surfaceTypes = new();
        menuoptions.gear = 0;
        menuoptions.rulen = 0;
    }

    public void Dispose()
    {
        control.ResetInputState();
        control.ClearRoster();
        host.Dispose();
    }

    public static TheoryData<string> Loops() => new() { "engine3", "engine6", "engine8", "squeal", "roll grass", "roll sand", "roll dirt", "roll asphalt" };

    private static AudioClip ClipNamed(string name) => name switch
    {
        "engine3" => EngineSound.ClipOf(EngineSound.Three),
        "engine6" => EngineSound.ClipOf(EngineSound.StraightSix),
        "engine8" => EngineSound.ClipOf(EngineSound.CrossPlaneV8),
        "squeal" => WheelSounds.Squeal,
        _ => WheelSounds.Rolling(name switch { "roll grass" => 0, "roll sand" => 1, "roll dirt" => 2, _ => 3 }),
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void EveryLoopJoinsWithoutASeamAndCarriesNoOffset(string name)
    {
        var s = ClipNamed(name).Samples;
        double sum = 0, sq = 0;
        float step = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i];
            sq += s[i] * s[i];
            if (i > 0) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        }
        double mean = sum / s.Length, rms = Math.Sqrt(sq / s.Length);
        Assert.True(Math.Abs(mean) < 0.001 * rms, $"offset {mean / rms:P2} of the RMS");
        Assert.True(MathF.Abs(s[0] - s[^1]) <= step, "the loop's seam jumps more than any step inside it");
        Assert.InRange(s.Max(MathF.Abs), 0.1f, 1f);
    }

    [Fact]
    public void TheSquealWhineWaversByItsFewHertzNotLikeASiren()
    {
        // 16384 of the loop's samples: 1.35 Hz bins at 22050 Hz.
        const int n = 16384;
        var s = WheelSounds.SquealSamples();
        var block = new Complex[n];
        for (int i = 0; i < n; i++) block[i] = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        Fft(block);
        double near = 0, band = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double hz = k * (double)WheelSounds.Frequency / n, p = block[k].Magnitude * block[k].Magnitude;
            if (hz is < 850 or > 1250) continue;
            band += p;
            if (Math.Abs(hz - 1040) <= WheelSounds.SquealWobbleHz + 16) near += p;
        }
        Assert.True(near / band > 0.8, $"{near / band:P0} of the whine within ±{WheelSounds.SquealWobbleHz + 16} Hz of its note");
    }

    [Fact]
    public void EachCarHasItsOwnEngineSound()
    {
        var clips = new HashSet<AudioClip>();
        var ranges = new HashSet<float>();
        for (int id = 0; id < BuiltInCars.Count; id++)
        {
            var body = BuiltInCars.BodyOf(BuiltInCars.Spawn(id, new Vector3(id * 10f, 0.05f, 0f), Quaternion.Identity));
            var e = body.GetComponent<engine>()!;
            clips.Add(e.audio1!.GetComponent<AudioSource>()!.Clip!);
            ranges.Add(e.zvukStepen);
        }
        Assert.Equal(3, clips.Count);
        Assert.Equal(3, ranges.Count);
    }

    private static void Ground()
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var size = new Vector3(60f, 1f, 600f);
        go.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Box(Vector3.Zero, size).ToMesh("ground");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Legacy Shaders/Diffuse")) { Name = "asphalt" };
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The listener follows the car as the chase view does: 6.4 m behind, 2.1 m up.</summary>
    private sealed class Ear : Behaviour
    {
        public Transform? car;

        protected override void LateUpdate()
        {
            if (car is null) return;
            Transform.Position = car.Position - car.Forward * 6.4f + Vector3.UnitY * 2.1f;
            Transform.LookAt(car.Position);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames, rendering 20 ms of the mix after each (left channel).</summary>
    private float[] Listen(int frames)
    {
        var mixer = AudioSystem.Instance.Mixer;
        var all = new List<float>();
        var buf = new float[Rate / 50 * 2];
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            mixer.Mix(buf);
            for (int i = 0; i < buf.Length; i += 2) all.Add(buf[i]);
        }
        return all.ToArray();
    }

    private static float Db(float x) => 20f * MathF.Log10(MathF.Max(x, 1e-9f));

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sq = 0;
        foreach (float x in s) sq += x * x;
        return (float)Math.Sqrt(sq / Math.Max(1, s.Length));
    }

    /// <summary>Share of the signal's energy below <paramref name="hz"/>, from a power spectrum of 8192-sample blocks.</summary>
    private static float ShareBelow(float[] s, float hz)
    {
        const int n = 8192;
        double low = 0, all = 0;
        var block = new Complex[n];
        for (int start = 0; start + n <= s.Length; start += n)
        {
            for (int i = 0; i < n; i++)
                block[i] = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
            Fft(block);
            for (int k = 1; k < n / 2; k++)
            {
                double p = block[k].Magnitude * block[k].Magnitude;
                all += p;
                if (k * (double)Rate / n < hz) low += p;
            }
        }
        return (float)(low / all);
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex z = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * z;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    z *= w;
                }
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheMixIsLoudEnoughForSmallSpeakersWithoutABurstAtTheStartOrACutAtTheEnd(int id)
    {
        Ground();
        var ear = new GameObject("ear");
        ear.AddComponent<AudioListener>();
        var car = BuiltInCars.Spawn(id, new Vector3(0f, 0.05f, -250f), Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        ear.AddComponent<Ear>().car = body;
        control.carsList.Add(body);
        control.currentCarNumber = 0;

        var start = Listen(50);
        var idle = start[(Rate / 2)..];
        float idlePeak = idle.Max(MathF.Abs);
        // The car's first moments are no louder than its idle (the source starts at its first values).
        Assert.True(Db(start[..(Rate * 3 / 10)].Max(MathF.Abs)) <= Db(idlePeak) + 1.5f, $"start {Db(start[..(Rate * 3 / 10)].Max(MathF.Abs)):0.0} dB against idle {Db(idlePeak):0.0} dB");
        Assert.True(start[0] is > -0.01f and < 0.01f, "the first sample clicks");

        control.V = 1f;
        var pull = Listen(200);
        float peak = pull.Max(MathF.Abs);
        float low = ShareBelow(pull, 200f);
        string figures = $"full throttle peak {Db(peak):0.0} dBFS, RMS {Db(Rms(pull)):0.0}; idle RMS {Db(Rms(idle)):0.0}; {low:P0} of the energy below 200 Hz";
        Assert.True(Db(peak) is > -9f and < -2f, figures);
        Assert.True(Db(Rms(idle)) is > -30f and < -12f, figures);
        Assert.True(low < 0.5f, figures);

        // Switched off, the engine winds down over a fraction of a second instead of stopping dead.
        control.V = 0f;
        Listen(20);
        var e = body.GetComponent<engine>()!;
        var engineSound = e.audio1!.GetComponent<AudioSource>()!;
        float before = engineSound.Volume;
        e.EngStart();
        var levels = new List<float>();
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            levels.Add(engineSound.Volume);
        }
        Assert.True(levels[0] > 0.5f * before, "the engine's sound stopped at once");
        for (int f = 1; f < levels.Count; f++) Assert.True(levels[f] <= levels[f - 1] && levels[f - 1] - levels[f] < 0.15f * before);
        Assert.Equal(0f, levels[^1]);
    }
}
