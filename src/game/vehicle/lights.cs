using Gorodok.Mods;

namespace Gorodok.Vehicle;

/// <summary>
/// The car's exterior lights: the headlight mode, the turn signals and their blinker, and eight
/// groups of lamps. Each group switches its members (lamp meshes, shown or hidden objects and
/// light materials) only when its state changes.
/// </summary>
public sealed class lights : Behaviour
{
    /// <summary>The eight light groups; the values are also the order they are switched in.</summary>
    public enum LightType
    {
        Stop = 0,
        Reverse = 1,
        TurnRight = 2,
        TurnLeft = 3,
        SvetGabarit = 4,
        SvetBlizh = 5,
        SvetDaln = 6,
        SvetBlizhAndDaln = 7,
    }

    /// <summary>A material lit by swapping its shader and colour (car mods' lamps).</summary>
    [Serializable]
    public sealed class LightMaterial
    {
        private static Shader? lit;

        /// <summary>The self-illuminated shader every lit light material shows.</summary>
        public static Shader shaderOn => lit ??= Shader.Find("Custom/selfillum+alpha");

        public required Material material;
        public required Shader shaderOff;
        public Color colorOff;
        public Color colorOn;

        public void Switch(bool is_active)
        {
            material.Shader = is_active ? shaderOn : shaderOff;
            material.Color = is_active ? colorOn : colorOff;
        }
    }

    public int svet = 2;
    public int povorot;
    public bool povormig;
    public float povmigotch;
    public float migtime1 = 0.5f;
    public float migtime2 = 0.5f;
    public engine? SKRengine;
    public PanelLights? panelLightsControl;

    public bool stop, reverse, turnLeft, turnRight, svetGabarit, svetBlizh, svetDaln, svetBlizhAndDaln;
    // Every Last starts true and every state false, so the first update switches everything off.
    public bool stopLast = true, reverseLast = true, turnLeftLast = true, turnRightLast = true,
        svetGabaritLast = true, svetBlizhLast = true, svetDalnLast = true, svetBlizhAndDalnLast = true;

    public List<LightMeshObject> ListOfStopMesh = new(), ListOfReverseMesh = new(), ListOfTurnRightMesh = new(), ListOfTurnLeftMesh = new(),
        ListOfSvetGabaritMesh = new(), ListOfSvetBlizhMesh = new(), ListOfSvetDalnMesh = new(), ListOfSvetBlizhAndDalnMesh = new();
    public List<LightFlareObject> ListOfStopFlare = new(), ListOfReverseFlare = new(), ListOfTurnRightFlare = new(), ListOfTurnLeftFlare = new(),
        ListOfSvetGabaritFlare = new(), ListOfSvetBlizhFlare = new(), ListOfSvetDalnFlare = new(), ListOfSvetBlizhAndDalnFlare = new();
    public List<LightMaterial> ListOfStopMaterial = new(), ListOfReverseMaterial = new(), ListOfTurnRightMaterial = new(), ListOfTurnLeftMaterial = new(),
        ListOfSvetGabaritMaterial = new(), ListOfSvetBlizhMaterial = new(), ListOfSvetDalnMaterial = new(), ListOfSvetBlizhAndDalnMaterial = new();

    /// <summary>The type words of car mods, by light type.</summary>
    public static readonly string[] TypeStrings = ["brake", "reverse", "turn_right", "turn_left", "marker", "low_beam", "high_beam", "low_and_high_beam"];

    /// <summary>The light type a car mod's type word names, or null.</summary>
    public static LightType? ParseType(string type)
    {
        int i = Array.IndexOf(TypeStrings, type);
        return i < 0 ? null : (LightType)i;
    }

    protected override void Start()
    {
        SKRengine = GetComponentInChildren<engine>();
        if (SKRengine is not null) SKRengine.lightControl = this;
        foreach (var m in GetComponentsInChildren<LightMeshObject>())
        {
            m.StartFunc();
            Meshes(m.Type).Add(m);
        }
        foreach (var f in GetComponentsInChildren<LightFlareObject>()) Flares(f.Type).Add(f);
        UpdateLights();
    }

    public List<LightMeshObject> Meshes(LightType t) => t switch
    {
        LightType.Stop => ListOfStopMesh,
        LightType.Reverse => ListOfReverseMesh,
        LightType.TurnRight => ListOfTurnRightMesh,
        LightType.TurnLeft => ListOfTurnLeftMesh,
        LightType.SvetGabarit => ListOfSvetGabaritMesh,
        LightType.SvetBlizh => ListOfSvetBlizhMesh,
        LightType.SvetDaln => ListOfSvetDalnMesh,
        _ => ListOfSvetBlizhAndDalnMesh,
    };

    public List<LightFlareObject> Flares(LightType t) => t switch
    {
        LightType.Stop => ListOfStopFlare,
        LightType.Reverse => ListOfReverseFlare,
        LightType.TurnRight => ListOfTurnRightFlare,
        LightType.TurnLeft => ListOfTurnLeftFlare,
        LightType.SvetGabarit => ListOfSvetGabaritFlare,
        LightType.SvetBlizh => ListOfSvetBlizhFlare,
        LightType.SvetDaln => ListOfSvetDalnFlare,
        _ => ListOfSvetBlizhAndDalnFlare,
    };

    public List<LightMaterial> Materials(LightType t) => t switch
    {
        LightType.Stop => ListOfStopMaterial,
        LightType.Reverse => ListOfReverseMaterial,
        LightType.TurnRight => ListOfTurnRightMaterial,
        LightType.TurnLeft => ListOfTurnLeftMaterial,
        LightType.SvetGabarit => ListOfSvetGabaritMaterial,
        LightType.SvetBlizh => ListOfSvetBlizhMaterial,
        LightType.SvetDaln => ListOfSvetDalnMaterial,
        _ => ListOfSvetBlizhAndDalnMaterial,
    };

    /// <summary>The wanted state of a group.</summary>
    public bool State(LightType t) => t switch
    {
        LightType.Stop => stop,
        LightType.Reverse => reverse,
        LightType.TurnRight => turnRight,
        LightType.TurnLeft => turnLeft,
        LightType.SvetGabarit => svetGabarit,
        LightType.SvetBlizh => svetBlizh,
        LightType.SvetDaln => svetDaln,
        _ => svetBlizhAndDaln,
    };

    private ref bool Last(LightType t)
    {
        switch (t)
        {
            case LightType.Stop: return ref stopLast;
            case LightType.Reverse: return ref reverseLast;
            case LightType.TurnRight: return ref turnRightLast;
            case LightType.TurnLeft: return ref turnLeftLast;
            case LightType.SvetGabarit: return ref svetGabaritLast;
            case LightType.SvetBlizh: return ref svetBlizhLast;
            case LightType.SvetDaln: return ref svetDalnLast;
            default: return ref svetBlizhAndDalnLast;
        }
    }

    // Stop, Reverse, TurnLeft, TurnRight, then the headlight groups.
    private static readonly LightType[] SwitchOrder =
    [
        LightType.Stop, LightType.Reverse, LightType.TurnLeft, LightType.TurnRight,
        LightType.SvetGabarit, LightType.SvetBlizh, LightType.SvetDaln, LightType.SvetBlizhAndDaln,
    ];

    /// <summary>Takes the driver's light requests (only for the car under control), blinks, sets the groups.</summary>
    public void WorkLights(bool isUnderControl)
    {
        if (isUnderControl)
        {
            if (control.povorL) { control.povorL = false; povorot = povorot == 1 ? 0 : 1; }
            if (control.povorR) { control.povorR = false; povorot = povorot == 2 ? 0 : 2; }
            if (control.povorA) { control.povorA = false; povorot = povorot == 3 ? 0 : 3; }
            if (control.svet) { control.svet = false; svet = svet + 1 > 3 ? 0 : svet + 1; }
        }
        if (povorot != 0)
        {
            if (povmigotch <= 0f)
            {
                povormig = !povormig;
                povmigotch = povormig ? migtime1 : migtime2;
            }
            povmigotch -= Time.FixedDeltaTime;
        }
        else
        {
            povmigotch = 0f;
            povormig = false;
        }
        turnLeft = povormig && (povorot == 1 || povorot == 3);
        turnRight = povormig && (povorot == 2 || povorot == 3);
        svetGabarit = svet >= 1;
        svetBlizh = svet == 2;
        svetDaln = svet == 3;
        svetBlizhAndDaln = svet >= 2;
        if (panelLightsControl is null) return;
        panelLightsControl.turnLeft = turnLeft;
        panelLightsControl.turnRight = turnRight;
        panelLightsControl.svetGabarit = svetGabarit;
        panelLightsControl.svetBlizh = svetBlizh;
        panelLightsControl.svetDaln = svetDaln;
    }

    /// <summary>Switches every member of each group whose state changed since it was last applied.</summary>
    public void UpdateLights()
    {
        foreach (var t in SwitchOrder)
        {
            bool state = State(t);
            ref bool last = ref Last(t);
            if (state == last) continue;
            var meshes = Meshes(t);
            // A lamp on a part that came off is gone; it leaves its group.
            for (int i = 0; i < meshes.Count;)
            {
                if (meshes[i] == null) { meshes.RemoveAt(i); continue; }
                meshes[i].Switch(state);
                i++;
            }
            var flares = Flares(t);
            for (int i = 0; i < flares.Count;)
            {
                var f = flares[i];
                if (f == null || f.GameObject == null) { flares.RemoveAt(i); continue; }
                f.GameObject.SetActive(state);
                i++;
            }
            foreach (var m in Materials(t)) m.Switch(state);
            last = state;
        }
    }

    /// <summary>
    /// Registers a car mod's material as a member of the group its type word names, lit with
    /// <paramref name="selfIllumColor"/>. An unknown word is logged and the material joins the
    /// position lights. The material keeps its look until its group next changes.
    /// </summary>
    public void AddLightMaterial(string type, Material material, Color selfIllumColor)
    {
        var m = new LightMaterial { material = material, shaderOff = material.Shader, colorOff = material.Color, colorOn = selfIllumColor };
        if (ParseType(type) is { } t)
        {
            Materials(t).Add(m);
            return;
        }
        ListOfSvetGabaritMaterial.Add(m);
        LogModError("Wrong type '" + type + "' in <light_material> in <light_materials> in parameters.xml");
    }

    /// <summary>A car mod's fault: a red line through the car mod builder's log.</summary>
    internal static void LogModError(string line) => ModeCarLoader.Log(line, "red");
}
