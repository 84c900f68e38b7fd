using Gorodok.Menus;

namespace Gorodok.Tests.Menus;

/// <summary>A fresh host, an empty data folder and a settings block that was never read.</summary>
public abstract class OptionsFixture : IDisposable
{
    protected const string DefaultFile = "2\n2\n0\n1\n1\n0\n0\n0\n1\n0\n1\n1\n";

    protected readonly HeadlessHost host = new();
    protected readonly string dataDir = Directory.CreateTempSubdirectory("gorodok-options").FullName;
    protected readonly List<(LogLevel Level, string Text)> log = [];

    protected OptionsFixture()
    {
        Application.SetPersistentDataPath(dataDir);
        Debug.Logged += OnLogged;
        menuoptions.quallvl = menuoptions.reflect = menuoptions.bots = menuoptions.water = menuoptions.sfps = 0;
        menuoptions.rulen = menuoptions.gear = menuoptions.mirrors = menuoptions.deformMode = menuoptions.limitfps = 0;
        menuoptions.soundVolume = 0f;
        menuoptions.ind = 0;
        Gorodok.Cars.spawn.numbcar = 2;
        languages.lang = 0;
        languages.textstr = new string[20];
        Array.Fill(languages.textstr, "");
    }

    private void OnLogged(LogLevel level, string text) => log.Add((level, text));

    protected string OptionPath => Path.Combine(dataDir, menuoptions.OptionFileName);

    protected void WriteOptionFile(string text) => File.WriteAllText(OptionPath, text);

    protected string ReadOptionFile() => File.ReadAllText(OptionPath);

    /// <summary>The settings block in file order, without the volume.</summary>
    protected static int[] Block() =>
        [menuoptions.quallvl, menuoptions.reflect, languages.lang, menuoptions.bots, menuoptions.water, menuoptions.sfps,
         menuoptions.rulen, menuoptions.gear, menuoptions.mirrors, menuoptions.deformMode, menuoptions.limitfps];

    protected static void AssertBlock(int[] expected, float volume)
    {
        Assert.Equal(expected, Block());
        Assert.Equal(volume, menuoptions.soundVolume);
    }

    /// <summary>Creates a settings behaviour the way a scene does: fields first, then the object wakes.</summary>
    protected static menuoptions CreateOptions(Action<GameObject, menuoptions>? setup = null)
    {
        var go = new GameObject("options");
        go.SetActive(false);
        var m = go.AddComponent<menuoptions>();
        setup?.Invoke(go, m);
        go.SetActive(true);
        return m;
    }

    public void Dispose()
    {
        Debug.Logged -= OnLogged;
        host.Dispose();
        Debug.CloseFile();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
