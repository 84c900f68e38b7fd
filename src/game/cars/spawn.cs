using Gorodok.Content;
using Gorodok.Menus;
using Gorodok.Mods;
using Gorodok.Vehicle;

namespace Gorodok.Cars;

/// <summary>
/// The car spawner, on the spawn point of the garage and of the map scene: the one behaviour
/// that creates and replaces cars. In the garage it shows the chosen built-in car; in a driving
/// scene it creates the player's first car at the spawn point, adds cars beside the car under
/// control, and replaces the car under control (at its home, where it stands, at the start),
/// keeping the roster of <see cref="control"/> in step.
/// </summary>
public sealed class spawn : Behaviour
{
    /// <summary>The chosen car id; survives scene changes.</summary>
    public static int numbcar { get => GameState.Current.Spawn.numbcar; set => GameState.Current.Spawn.numbcar = value; }

    /// <summary>The car id last spawned by this spawner; a difference from <see cref="numbcar"/> spawns.</summary>
    public int lastnumbcar = -1;

    /// <summary>The built-in car templates by car id.</summary>
    public GameObject?[] car = [];

    /// <summary>The template of a car mod, which the car mod builder completes from the mod's folder.</summary>
    public GameObject? carModePrefab;

    /// <summary>The car object created last.</summary>
    public GameObject? clone;

    /// <summary>The car shown in the garage, destroyed when the choice changes.</summary>
    public GameObject? lastcar;

    // Every scene but the garage that has a spawner is a driving scene.
    private static bool InGarage => SceneManager.ActiveScene.BuildIndex == GameScenes.Garage.Index;

    protected override void Start()
    {
        control.ClearRoster();
        lastnumbcar = -1;
    }

    protected override void Update()
    {
        if (lastnumbcar == numbcar) return;
        SpawnCar(numbcar, CarColor.GetDefaultColor1(numbcar), CarColor.GetDefaultColor2(numbcar));
    }

    /// <summary>
    /// Shows car <paramref name="selectedCarID"/> (garage) or adds it to the roster and puts it
    /// under control: at the spawn point for the first car, else two metres to the right of the
    /// car under control and a quarter metre up, along that car's own axes.
    /// </summary>
    public void SpawnCar(int selectedCarID, Color colorBody1, Color colorBody2)
    {
        if (InGarage)
        {
            if (lastcar != null) Destroy(lastcar);
            clone = InstantiateCar(selectedCarID, Transform.Position, Transform.Rotation);
            if (clone != null)
            {
                var body = Body(clone);
                if (body != null)
                {
                    // The shown car stands silent.
                    body.Find("zvuk")?.GameObject.SetActive(false);
                    body.Find("glushit")?.GameObject.SetActive(false);
                    control.carsList.Add(body);
                    control.currentCarNumber = control.carsList.Count - 1;
                }
            }
        }
        else
        {
            Vector3 position;
            Quaternion rotation;
            var current = CurrentBody();
            if (current is null)
            {
                position = Transform.Position;
                rotation = Transform.Rotation;
            }
            else
            {
                position = current.Position + 2f * current.Right + 0.25f * current.Up;
                rotation = current.Rotation;
            }
            clone = InstantiateCar(selectedCarID, position, rotation);
            var body = clone == null ? null : Body(clone);
            if (clone != null && body is null)
            {
                Debug.LogWarning("car " + selectedCarID + " has no \"body\" child; it is not entered in the roster");
                Destroy(clone);
                clone = null;
            }
            if (clone != null && body != null)
            {
                control.carsList.Add(body);
                control.carsPositionList.Add(position);
                control.carsRotationList.Add(rotation);
                control.carsIDList.Add(selectedCarID);
                control.currentCarNumber = control.carsList.Count - 1;
                control.carsColorBody1.Add(colorBody1);
                control.carsColorBody2.Add(colorBody2);
                LoadMod(clone);
                TagPlayer(clone);
                SetCarColor(clone, colorBody1, colorBody2);
            }
        }
        lastcar = clone;
        lastnumbcar = numbcar;
        CarColor.Instance?.Read();
    }

    /// <summary>Replaces the car under control by car <paramref name="selectedCarID"/> at its home place.</summary>
    public void RespawnCar(int selectedCarID) => Respawn(selectedCarID, Placement.Home);

    /// <summary>
    /// Replaces the car under control by car <paramref name="selectedCarID"/> where it stands, a
    /// quarter metre up and with its roll taken out (heading and pitch kept): a car on its roof
    /// comes back on its wheels. The place becomes its new home.
    /// </summary>
    public void RespawnCarHere(int selectedCarID) => Respawn(selectedCarID, Placement.Here);

    /// <summary>
    /// Replaces the car under control by car <paramref name="selectedCarID"/> in its slot of the
    /// line of cars to the right of the spawn point, two metres apart by roster index; the slot
    /// becomes its new home.
    /// </summary>
    public void RespawnCarDefaultPosition(int selectedCarID) => Respawn(selectedCarID, Placement.Start);

    private enum Placement { Home, Here, Start }

    private void Respawn(int selectedCarID, Placement placement)
    {
        int i = control.currentCarNumber;
        if (i < 0 || i >= control.carsList.Count)
        {
            Debug.LogWarning("respawn without a car under control");
            return;
        }
        // An id that names no car leaves the old car where it is.
        if (!CanMake(selectedCarID)) return;
        var old = control.carsList[i];
        var oldPosition = old != null ? old.Position : control.carsPositionList[i];
        var oldRotation = old != null ? old.Rotation : control.carsRotationList[i];
        if (old != null)
        {
            // Out of the world at once: the new car may stand where it stood, and a physics step
            // before the end of the frame would find the two overlapping and throw them apart.
            var oldCar = old.Parent != null ? old.Parent.GameObject : old.GameObject;
            oldCar.SetActive(false);
            Destroy(oldCar);
        }

        switch (placement)
        {
            case Placement.Here:
                control.carsPositionList[i] = oldPosition + 0.25f * Transform.Up;
                control.carsRotationList[i] = WithoutRoll(oldRotation);
                break;
            case Placement.Start:
                control.carsPositionList[i] = Transform.Position + 2f * i * Transform.Right;
                control.carsRotationList[i] = Transform.Rotation;
                break;
        }
        clone = InstantiateCar(selectedCarID, control.carsPositionList[i], control.carsRotationList[i]);
        var body = clone == null ? null : Body(clone);
        if (clone == null || body is null)
        {
            // A template without a body: the entry keeps the old (destroyed) car, which reads as
            // null, rather than leave the roster's lists of unequal length.
            Debug.LogWarning("car " + selectedCarID + " has no \"body\" child; roster entry " + i + " has no car");
            if (clone != null) Destroy(clone);
            clone = null;
            return;
        }
        control.carsList[i] = body;
        control.carsIDList[i] = selectedCarID;
        LoadMod(clone);
        TagPlayer(clone);
        SetCarColor(clone, control.carsColorBody1[i], control.carsColorBody2[i]);
    }

    /// <summary>The same heading and pitch with the roll about the forward axis removed.</summary>
    public static Quaternion WithoutRoll(Quaternion rotation)
    {
        var e = Quat.ToEuler(rotation);
        return Quat.Euler(e.X, e.Y, 0f);
    }

    /// <summary>Whether <see cref="InstantiateCar"/> can make car <paramref name="selectedCarID"/>; logs why not.</summary>
    private bool CanMake(int selectedCarID)
    {
        if (selectedCarID >= 0 && selectedCarID < consts.KolvoCar)
        {
            if (selectedCarID < car.Length && car[selectedCarID] != null) return true;
            Debug.LogWarning("the spawner has no template for built-in car " + selectedCarID);
            return false;
        }
        int mod = selectedCarID - consts.KolvoCar;
        if (selectedCarID < 0 || mod >= FileLoader.carModeDirectoryList.Count)
        {
            Debug.LogWarning("no car with id " + selectedCarID);
            return false;
        }
        if (carModePrefab != null) return true;
        Debug.LogWarning("the spawner has no car mod template for car " + selectedCarID);
        return false;
    }

    /// <summary>
    /// A new car object of <paramref name="selectedCarID"/> at a place, or null (with a developer
    /// log line) when the id names no car.
    /// </summary>
    public GameObject? InstantiateCar(int selectedCarID, Vector3 pos, Quaternion rot)
    {
        if (!CanMake(selectedCarID)) return null;
        if (selectedCarID < consts.KolvoCar) return Instantiate(car[selectedCarID]!, pos, rot);
        // A car mod: the template, told its folder; the caller has the builder assemble it.
        var mod = Instantiate(carModePrefab!, pos, rot);
        var loader = mod.GetComponent<ModeCarLoader>();
        if (loader is not null) loader.folder = FileLoader.carModeDirectoryList[selectedCarID - consts.KolvoCar].Replace('\\', '/').TrimEnd('/');
        return mod;
    }

    /// <summary>
    /// Tags every collider of a player's car "Player" (those a car mod's builder added too), as
    /// the warehouses, stations and traffic know the player's cars by it.
    /// </summary>
    public static void TagPlayer(GameObject carObject)
    {
        foreach (var c in carObject.GetComponentsInChildren<Collider>(true))
            if (c.GameObject.Tag == "Untagged") c.GameObject.Tag = "Player";
    }

    /// <summary>The car mod builder's load, for a car made from the car mod template.</summary>
    private static void LoadMod(GameObject carObject) => carObject.GetComponent<ModeCarLoader>()?.Load();

    /// <summary>
    /// Gives <paramref name="carObject"/> its own copies of the two body paints ("body1",
    /// "body2", or their " (Instance)" copies), one copy of each per call shared by all its
    /// renderers, coloured <paramref name="colorBody1"/> and <paramref name="colorBody2"/>.
    /// Other materials stay shared.
    /// </summary>
    public static void SetCarColor(GameObject carObject, Color colorBody1, Color colorBody2)
    {
        Material? paint1 = null, paint2 = null;
        foreach (var renderer in carObject.GetComponentsInChildren<MeshRenderer>())
        {
            var slots = renderer.SharedMaterials;
            bool changed = false;
            for (int k = 0; k < slots.Length; k++)
            {
                var m = slots[k];
                if (m is null) continue;
                if (m.Name is "body1" or "body1 (Instance)")
                {
                    paint1 ??= Copy(m, colorBody1);
                    slots[k] = paint1;
                    changed = true;
                }
                else if (m.Name is "body2" or "body2 (Instance)")
                {
                    paint2 ??= Copy(m, colorBody2);
                    slots[k] = paint2;
                    changed = true;
                }
            }
            if (changed) renderer.SharedMaterials = slots;
        }
    }

    private static Material Copy(Material source, Color color)
    {
        var copy = new Material(source);
        if (!copy.Name.EndsWith(" (Instance)", StringComparison.Ordinal)) copy.Name += " (Instance)";
        copy.Color = color;
        return copy;
    }

    private static Transform? Body(GameObject carObject) => carObject.Transform.Find("body");

    private static Transform? CurrentBody()
    {
        int i = control.currentCarNumber;
        if (i < 0 || i >= control.carsList.Count) return null;
        var b = control.carsList[i];
        return b == null ? null : b;
    }
}
