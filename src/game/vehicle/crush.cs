namespace Gorodok.Vehicle;

/// <summary>
/// The car's health points, on its "body", and their display: a label with the whole points
/// followed by " hp", red with the warning lamp lit below 25, black otherwise. The body's dents
/// take the points down; the engine will not start at 0; repair and the tow write the points.
/// </summary>
public sealed class crush : Behaviour
{
    public const float WarningBelow = 25f;
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);

    public float hp = 100f;
    public Text? hptextui;
    public GameObject? hplamp;

    // What the label last showed, so the text is only rebuilt when the number changes.
    [NonSerialized] private int lastShown = int.MinValue;
    [NonSerialized] private int lastWarning = -1;

    // The body's damage element: what its dents cost comes off the points shown here.
    [NonSerialized] private Damage.DeformElement? SKRDefElem;
    [NonSerialized] private float lastElementHealth;

    protected override void Start()
    {
        SKRDefElem = GetComponent<Damage.DeformElement>();
        if (SKRDefElem is not null) lastElementHealth = SKRDefElem.HealthPoints;
    }

    protected override void Update()
    {
        TakeDamage();
        Show();
    }

    /// <summary>
    /// Takes off what the body's dents cost since the last look. The points are the body's own
    /// health as the player sees it, so a repair or the tow can give them back while the
    /// element keeps its record of the dents.
    /// </summary>
    public void TakeDamage()
    {
        if (SKRDefElem is null || SKRDefElem.IsDestroyed) return;
        float now = SKRDefElem.HealthPoints;
        if (now < lastElementHealth) hp = MathF.Max(0f, hp - (lastElementHealth - now));
        lastElementHealth = now;
    }

    /// <summary>Writes the label and the lamp where the points or the warning changed.</summary>
    public void Show()
    {
        int whole = (int)hp;
        if (hptextui is not null && whole != lastShown)
        {
            lastShown = whole;
            hptextui.Content = Label(hp);
        }
        int warning = hp < WarningBelow ? 1 : 0;
        if (warning == lastWarning) return;
        lastWarning = warning;
        hplamp?.SetActive(warning == 1);
        if (hptextui is not null) hptextui.Color = warning == 1 ? Red : Black;
    }

    /// <summary>Writes the label and lamp on the next frame even if the points did not change (a new label).</summary>
    public void Refresh()
    {
        lastShown = int.MinValue;
        lastWarning = -1;
    }

    /// <summary>The label for <paramref name="points"/>: the number cut to a whole one, then " hp".</summary>
    public static string Label(float points) => ((int)points).ToString(System.Globalization.CultureInfo.InvariantCulture) + " hp";
}
