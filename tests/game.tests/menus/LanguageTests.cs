using Gorodok.Menus;

namespace Gorodok.Tests.Menus;

public sealed class LanguageTests : OptionsFixture
{
    [Theory]
    [InlineData("string_from_language 41", true, 41)]
    [InlineData("string_from_language 41 extra words", true, 41)]
    [InlineData("string_from_language", false, -1)]
    [InlineData("string_from_language x", false, -1)]
    [InlineData("string_from_language  41", false, -1)]
    [InlineData("Quality level: ", false, -1)]
    [InlineData("", false, -1)]
    public void MarkersAreReadFromTheFirstTwoWords(string text, bool read, int id)
    {
        Assert.Equal(read, ChangerUITexts.TryReadMarker(text, out int got, out _));
        if (read) Assert.Equal(id, got);
    }

    [Fact]
    public void TheTableHasEveryTextInBothLanguages()
    {
        Assert.Equal(languages.TextCount, languages.English.Length);
        Assert.Equal(languages.TextCount, languages.Russian.Length);
        Assert.All(languages.English.Concat(languages.Russian), t => Assert.False(string.IsNullOrEmpty(t)));
        Assert.Equal(("Call 911", "Вызвать 911"), (languages.English[41], languages.Russian[41]));
        Assert.Equal(("Map Mods", "Моды карт"), (languages.English[73], languages.Russian[73]));
    }

    private (Text Call, Text Alone, Text Plain, Text Hidden) BuildMarkedCanvas(GameObject? menuHolder = null)
    {
        var canvas = new GameObject("canvas");
        Text Label(string name, string text, Transform parent)
        {
            var t = new GameObject(name, parent).AddComponent<Text>();
            t.Content = text;
            return t;
        }
        var call = Label("call", "string_from_language 41", canvas.Transform);
        var alone = Label("alone", "string_from_language", canvas.Transform);
        var panel = new GameObject("panel", canvas.Transform);
        var plain = Label("plain", "Gorodok", panel.Transform);
        var hidden = Label("hidden", "string_from_language 14", panel.Transform);
        panel.SetActive(false);

        var holder = new GameObject("texts");
        holder.SetActive(false);
        var changer = holder.AddComponent<ChangerUITexts>();
        changer.canvas = canvas;
        if (menuHolder != null) changer.menuOptions = menuHolder.GetComponent<menuoptions>();
        holder.AddComponent<languages>().changerUITexts = changer;
        holder.SetActive(true);
        return (call, alone, plain, hidden);
    }

    [Fact]
    public void MarkedLabelsFollowTheLanguageAtOnce()
    {
        CreateOptions();
        var (call, alone, plain, hidden) = BuildMarkedCanvas();

        host.Step();
        Assert.Equal(("Call 911", "string_from_language", "Gorodok", "Accept"), (call.Content, alone.Content, plain.Content, hidden.Content));
        var error = Assert.Single(log, l => l.Level == LogLevel.Error);
        Assert.Equal("ChangerUITexts error in 1 element in texts[]", error.Text);

        languages.lang = 1;
        host.Step();
        Assert.Equal(("Вызвать 911", "string_from_language", "Gorodok", "Принять"), (call.Content, alone.Content, plain.Content, hidden.Content));
        Assert.Equal("1", File.ReadAllLines(OptionPath)[2]);
    }

    [Fact]
    public void ALanguageWithoutTextsInTheFileReadsAsEnglish()
    {
        WriteOptionFile("2\n2\n2\n1\n1\n0\n0\n0\n1\n0\n1\n1\n");
        CreateOptions();
        BuildMarkedCanvas();

        host.Step();

        Assert.Equal(0, languages.lang);
        Assert.Equal("Yes", languages.textstr[0]);
        Assert.Single(log, l => l.Text.Contains("line 3 (languages.lang) holds 2"));
    }

    [Theory]
    [InlineData(0, new[] { 2, 2, 1, 1, 0, 1, 0, 0, 0 },
        "Quality level: Simple|Reflection: Good|Mirrors: Yes|Water: Good|Show FPS: No|FPS limit: Medium|Damage calculation: CPU (slow)|Steering: Arcade|Gearbox: Automatic")]
    [InlineData(0, new[] { 5, 4, 0, 2, 1, 3, 1, 2, 1 },
        "Quality level: Fantastic|Reflection: Fantastic|Mirrors: No|Water: Beautiful|Show FPS: Yes|FPS limit: Ultra|Damage calculation: GPU (fast, may not work)|Steering: Accelerometer|Gearbox: Manual")]
    [InlineData(0, new[] { 0, 0, 1, 0, 0, 2, 0, 1, 0 },
        "Quality level: Fastest|Reflection: Fast|Mirrors: Yes|Water: Fast|Show FPS: No|FPS limit: High|Damage calculation: CPU (slow)|Steering: Realistic|Gearbox: Automatic")]
    [InlineData(1, new[] { 2, 2, 1, 1, 0, 1, 0, 0, 0 },
        "Уровень графики: Просто|Уровень отражений: Хорошо|Зеркала: Да|Вода: Хорошо|Показ FPS: Нет|Лимит ФПС: Средний|Расчет повреждений: CPU (медленно)|Рулевое: Аркадный|Коробка передач: Автомат")]
    [InlineData(1, new[] { 5, 4, 0, 2, 1, 3, 1, 2, 1 },
        "Уровень графики: Очень высоко|Уровень отражений: Очень высоко|Зеркала: Нет|Вода: Высоко|Показ FPS: Да|Лимит ФПС: Ультра|Расчет повреждений: GPU (быстро, может не работать)|Рулевое: Акселерометр|Коробка передач: Ручная")]
    [InlineData(0, new[] { 9, -1, 2, 3, 2, 4, 2, 3, 2 },
        "Quality level: |Reflection: |Mirrors: |Water: |Show FPS: |FPS limit: |Damage calculation: |Steering: |Gearbox: ")]
    public void TheNineSettingsLabelsComposeCaptionAndValue(int language, int[] values, string expected)
    {
        var labels = new Text[9];
        var m = CreateOptions((go, m) =>
        {
            for (int n = 0; n < labels.Length; n++) labels[n] = new GameObject("label" + n, go.Transform).AddComponent<Text>();
            m.qualityLevelText = labels[0];
            m.ReflectionText = labels[1];
            m.MirrorsText = labels[2];
            m.WaterText = labels[3];
            m.ShowFPSText = labels[4];
            m.LimitFPSText = labels[5];
            m.DamageCalculationText = labels[6];
            m.SteeringText = labels[7];
            m.GearboxText = labels[8];
        });
        languages.Fill(language);
        (menuoptions.quallvl, menuoptions.reflect, menuoptions.mirrors, menuoptions.water, menuoptions.sfps,
         menuoptions.limitfps, menuoptions.deformMode, menuoptions.rulen, menuoptions.gear) =
            (values[0], values[1], values[2], values[3], values[4], values[5], values[6], values[7], values[8]);

        m.UpdateSettingsTexts();

        Assert.Equal(expected, string.Join("|", labels.Select(l => l.Content)));
    }
}
