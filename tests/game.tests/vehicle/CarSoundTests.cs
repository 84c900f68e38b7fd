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
        AudioSystem.Instance.Output = new Device();
    }

    /// <summary>A device as far as the sound system knows: the test pulls the mix itself, so time alone must not move the voices too.</summary>
    private sealed class Device : IAudioOutput
    {
        public bool IsReady => true;
    }

    public void Dispose()
    {
        AudioSystem.Instance.Output = null;
        control.ResetInputState();
        control.ClearRoster();
        host.Dispose();
    }

    public static TheoryData<string> Loops() => new() { "engine3", "engine6", "engine8", "engine3 high", "engine6 high", "engine8 high", "squeal", "skid loose", "horn", "wind", "roll grass", "roll sand", "roll dirt", "roll asphalt" };

    private static AudioClip ClipNamed(string name) => name switch
    {
        "engine3" => EngineSound.ClipOf(EngineSound.Three),
        "engine6" => EngineSound.ClipOf(EngineSound.StraightSix),
        "engine8" => EngineSound.ClipOf(EngineSound.CrossPlaneV8),
        "engine3 high" => EngineSound.LayerOf(EngineSound.Three, true),
        "engine6 high" => EngineSound.LayerOf(EngineSound.StraightSix, true),
        "engine8 high" => EngineSound.LayerOf(EngineSound.CrossPlaneV8, true),
        "squeal" => WheelSounds.Squeal,
        "skid loose" => WheelSounds.Scrub,
        "horn" => CarSounds.Horn,
        "wind" => CarSounds.Wind,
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
    public void TheTownIsQuietButNeverDigitalSilence()
    {
        var s = TownAmbience.Samples();
        float step = 0f;
        for (int i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= step, "the loop's seam jumps");
        Assert.InRange(Db(Rms(s)), TownAmbience.LevelDb - 0.5f, TownAmbience.LevelDb + 0.5f);
        Assert.True(Db(s.Max(MathF.Abs)) < -20f);
        // No stretch of a tenth of a second falls silent.
        for (int at = 0; at + TownAmbience.Frequency / 10 <= s.Length; at += TownAmbience.Frequency / 10)
            Assert.True(Db(Rms(s.AsSpan(at, TownAmbience.Frequency / 10))) > -55f, $"silent at {at / (float)TownAmbience.Frequency:0.0} s");
        var town = TownAmbience.Add();
        host.Step();
        Assert.True(town.IsPlaying);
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
            clips.Add(e.audio1!.GetComponent<CarAudio>()!.low!.Clip!);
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

    private engine Drive(int id)
    {
        Ground();
        var ear = new GameObject("ear");
        ear.AddComponent<AudioListener>();
        var car = BuiltInCars.Spawn(id, new Vector3(0f, 0.05f, -250f), Quaternion.Identity);
        var body = BuiltInCars.BodyOf(car);
        ear.AddComponent<Ear>().car = body;
        control.carsList.Add(body);
        control.currentCarNumber = 0;
        return body.GetComponent<engine>()!;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheMixIsLoudEnoughForSmallSpeakersWithoutABurstAtTheStartOrACutAtTheEnd(int id)
    {
        var e = Drive(id);
        var sound = e.audio1!.GetComponent<CarAudio>()!;

        // The starter cranks first; the engine comes in once it has caught.
        var crank = Listen(15);
        Assert.Equal(0f, sound.level);
        Assert.Contains(AudioSystem.Instance.Mixer.Voices, v => v.Clip == CarSounds.Starter);
        var start = Listen(55);
        var idle = Listen(50);
        float idlePeak = idle.Max(MathF.Abs);
        Assert.True(crank[0] is > -0.01f and < 0.01f, "the first sample clicks");
        // Neither the starter nor the engine catching is a burst over the idle.
        float startPeak = MathF.Max(crank.Max(MathF.Abs), start.Max(MathF.Abs));
        Assert.True(Db(startPeak) <= Db(idlePeak) + 3f, $"start {Db(startPeak):0.0} dB against idle {Db(idlePeak):0.0} dB");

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
        float Heard() => sound.low!.Volume + sound.high!.Volume;
        float before = Heard();
        e.EngStart();
        var levels = new List<float>();
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            levels.Add(Heard());
        }
        Assert.True(levels[0] > 0.5f * before, "the engine's sound stopped at once");
        for (int f = 1; f < levels.Count; f++) Assert.True(levels[f] <= levels[f - 1] + 1e-6f && levels[f - 1] - levels[f] < 0.15f * before);
        Assert.Equal(0f, levels[^1]);
    }

    /// <summary>
    /// The firing rate in <paramref name="s"/>: the lag that best repeats its onsets (where the
    /// level jumps, as at every firing pulse, however long the pulses ring), looked for within
    /// −30 % … +40 % of <paramref name="expectedHz"/>, so the next pulse but one is not taken for it.
    /// </summary>
    private static float FiringHz(float[] s, float expectedHz)
    {
        float period = Rate / expectedHz;
        float fast = 1f - MathF.Exp(-1f / (0.05f * period)), slow = 1f - MathF.Exp(-1f / (0.4f * period));
        var env = new float[s.Length];
        float ef = 0f, es = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float x = MathF.Abs(s[i]);
            ef += (x - ef) * fast;
            es += (x - es) * slow;
            env[i] = MathF.Max(0f, ef - es);
        }
        float mean = env.Average();
        for (int i = 0; i < env.Length; i++) env[i] -= mean;
        int lo = (int)(Rate / expectedHz / 1.4f), hi = (int)(Rate / expectedHz / 0.7f);
        var r = new double[hi + 2];
        for (int lag = lo - 1; lag <= hi + 1; lag++)
        {
            double c = 0;
            for (int i = 0; i + lag < env.Length; i++) c += env[i] * env[i + lag];
            r[lag] = c;
        }
        int best = lo;
        for (int lag = lo; lag <= hi; lag++) if (r[lag] > r[best]) best = lag;
        Assert.True(best > lo && best < hi, $"no pulse period near {expectedHz:0} Hz (best lag at the edge, {Rate / (float)best:0} Hz)");
        return Rate / (float)best;
    }

    /// <summary>
    /// The period with which <paramref name="s"/> repeats best, as a rate, looked for within
    /// ±25 % of <paramref name="expectedHz"/>: the engine's whole cycle of two crank turns.
    /// </summary>
    private static float CycleHz(float[] s, float expectedHz)
    {
        int lo = (int)(Rate / expectedHz / 1.25f), hi = (int)(Rate / expectedHz * 1.25f);
        int best = lo;
        double bestR = double.NegativeInfinity;
        for (int lag = lo; lag <= hi; lag++)
        {
            double c = 0, e0 = 0, e1 = 0;
            for (int i = 0; i + lag < s.Length; i++)
            {
                c += s[i] * s[i + lag];
                e0 += s[i] * s[i];
                e1 += s[i + lag] * s[i + lag];
            }
            double r = c / Math.Sqrt(e0 * e1 + 1e-12);
            if (r > bestR) { bestR = r; best = lag; }
        }
        Assert.True(best > lo && best < hi, $"no cycle near {expectedHz:0.0} Hz (best lag at the edge, {Rate / (float)best:0.0} Hz)");
        return Rate / (float)best;
    }

    [Theory]
    [InlineData(0, 1000f)]
    [InlineData(0, 2000f)]
    [InlineData(0, 4000f)]
    [InlineData(0, 5500f)]
    [InlineData(1, 1000f)]
    [InlineData(1, 2000f)]
    [InlineData(1, 4000f)]
    [InlineData(1, 5500f)]
    [InlineData(2, 1000f)]
    [InlineData(2, 2000f)]
    [InlineData(2, 4000f)]
    [InlineData(2, 5500f)]
    public void TheEngineFiresAtItsRevsTimesHalfItsCylinders(int id, float rpm)
    {
        var e = Drive(id);
        // Held in neutral at these revs (5500 is the most neutral allows), as the idle control would hold them.
        e.targetIdleObor = rpm;
        Listen(200);
        var sound = e.audio1!.GetComponent<CarAudio>()!;
        Assert.InRange(e.obor1, rpm * 0.99f, rpm * 1.01f);
        var heard = Listen(50);
        // The whole cycle (every cylinder once) comes round once in two turns of the crank …
        float cycle = CycleHz(heard, rpm / 120f);
        Assert.InRange(cycle, rpm / 120f * 0.98f, rpm / 120f * 1.02f);
        // … and at idle, where the pulses stand apart, each cylinder is heard firing in it.
        if (rpm > 1000f) return;
        float expected = sound.voice.FiringHz(rpm);
        float firing = FiringHz(heard, expected);
        Assert.InRange(firing, expected * 0.97f, expected * 1.03f);
        Console.WriteLine($"FIRING car {id} {rpm} rpm: expected {expected:0.0} Hz heard {firing:0.0} Hz, cycle {cycle:0.00} Hz");
    }

    [Fact]
    public void TheDriverHearsGearsSignalsTheHornTheWindAndTheClosedCabin()
    {
        var e = Drive(1);
        var sound = e.audio1!.GetComponent<CarAudio>()!;
        var mixer = AudioSystem.Instance.Mixer;
        host.RunFor(1.5f);
        bool Playing(AudioClip c) => mixer.Voices.Any(v => v.Clip == c && !v.Finished);

        // Pulling away the automatic gearbox goes into first and up: a clunk each time; the
        // engine is heard to rev as the clutch takes up, not held at idle while it grows loud.
        control.V = 1f;
        for (int f = 0; f < 25; f++) host.Step();
        Assert.True(sound.heardRpm > 1.6f * e.targetIdleObor, $"heard at {sound.heardRpm:0} rpm half a second into a full-throttle start");
        bool clunked = false;
        for (int f = 0; f < 400 && !clunked; f++)
        {
            host.Step();
            clunked = Playing(CarSounds.GearChange);
        }
        Assert.True(clunked);
        for (int f = 0; f < 300; f++) host.Step();
        float speed = e.SKRrigidbody!.Velocity.Length();
        Assert.True(speed > 15f);
        Assert.True(sound.wind!.IsPlaying);
        Assert.Equal(CarAudio.WindVolume(speed), sound.wind.Volume, 3);

        // The left signal: the relay ticks on and tocks off with the lamp.
        control.V = 0f;
        control.povorL = true;
        int ticks = 0, tocks = 0;
        for (int f = 0; f < 100; f++)
        {
            int before = mixer.Voices.Count(v => v.Clip == CarSounds.Tick), beforeOff = mixer.Voices.Count(v => v.Clip == CarSounds.Tock);
            host.Step();
            ticks += Math.Max(0, mixer.Voices.Count(v => v.Clip == CarSounds.Tick) - before);
            tocks += Math.Max(0, mixer.Voices.Count(v => v.Clip == CarSounds.Tock) - beforeOff);
        }
        // Two seconds of a blinker of 0.5 s on, 0.5 s off.
        Assert.InRange(ticks, 2, 3);
        Assert.InRange(tocks, 1, 3);

        // The horn sounds while held and only then.
        control.horn = true;
        host.Step();
        Assert.True(sound.horn!.IsPlaying);
        control.horn = false;
        host.Step();
        Assert.False(sound.horn.IsPlaying);

        // From the inside view the world is muffled; from outside it is not.
        Gorodok.Cameras.CamCar.zadcam = 2;
        host.Step();
        Assert.Equal(CarAudio.InsideMuffle, AudioListener.Muffle);
        Gorodok.Cameras.CamCar.zadcam = 0;
        host.Step();
        Assert.Equal(0f, AudioListener.Muffle);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(21f, 0.1375f)]
    [InlineData(42f, 0.55f)]
    [InlineData(90f, 0.55f)]
    public void TheWindGrowsWithTheSquareOfTheSpeed(float speed, float volume) =>
        Assert.Equal(volume, CarAudio.WindVolume(speed), 4);
}
