using System.Globalization;
using System.Runtime.CompilerServices;
using System.Xml;

namespace Gorodok.Mods;

/// <summary>
/// Turns a Collada model of a mod into a tree of scene objects with meshes, materials and
/// textures. It reads the subset a common modelling tool writes for static triangle meshes with
/// one diffuse colour or texture per material; a file outside it fails with
/// <see cref="ModFormatException"/> and leaves nothing in the scene.
/// </summary>
public sealed class DaeLoader : Behaviour
{
    /// <summary>What the reader keeps of one effect.</summary>
    public sealed class libraryEffectsInfo
    {
        public Color diffuseColor = new(1, 1, 1, 1);
        public string? diffuseTextureName;
    }

    /// <summary>One triangle: per corner the position, texture-coordinate and normal index.</summary>
    public struct TriangleInfo
    {
        public int v1, vt1, vn1, v2, vt2, vn2, v3, vt3, vn3;
    }

    /// <summary>Meshes with more triangles than this get 32-bit indices.</summary>
    public const int MaxTrianglesUInt16 = 21000;

    /// <summary>A model with more triangles than this over all its objects is refused (about 430 MB of vertices).</summary>
    public const long MaxModelTriangles = 4_000_000;

    // Triangles built so far in the file being read.
    private static long trianglesBuilt;

    public static readonly Dictionary<string, libraryEffectsInfo> effectsDictionary = new();
    public static readonly Dictionary<string, Texture2D?> imagesDictionary = new();
    public static readonly Dictionary<string, Material> materialsDictionary = new();
    public static XmlNode? library_geometries { get => GameState.Current.DaeLoader.library_geometries; set => GameState.Current.DaeLoader.library_geometries = value; }
    public static XmlNode? library_visual_scenes { get => GameState.Current.DaeLoader.library_visual_scenes; set => GameState.Current.DaeLoader.library_visual_scenes = value; }

    // The number arrays of the file being read, by their element.
    private static Dictionary<XmlNode, DaeXml.Numbers> arrays = new(ReferenceEqualityComparer.Instance);

    protected override void Awake() => CultureInfo.CurrentCulture = Menus.menuoptions.culture;

    /// <summary>
    /// Reads <paramref name="folderPath"/>/<paramref name="daeName"/>. Returns the root object (at the
    /// world origin, no parent), or null when there is no such file. A file the reader cannot
    /// take throws <see cref="ModFormatException"/>; nothing of it stays in the scene.
    /// </summary>
    public static GameObject? LoadFile(string folderPath, string daeName, out Material[] mats)
    {
        var path = folderPath + "/" + daeName;
        Debug.Log("Load Dae File: " + path);
        mats = [];
        // The same rule as for textures: a link out of the mod folder, a pipe or a device is no
        // model file of the mod, and reading a pipe would wait for ever.
        var file = PathGuard.RegularFileInside(folderPath, daeName);
        if (file is null)
        {
            bool there = File.Exists(path) || Directory.Exists(path);
            Debug.Log("File not found: " + path + (there ? " (not a regular file inside the mod folder)" : ""));
            return null;
        }

        DaeXml.Result xml;
        try
        {
            xml = DaeXml.Load(file);
        }
        catch (XmlException e)
        {
            throw new ModFormatException(e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ModFormatException("cannot read " + path + ": " + e.Message, e);
        }

        var rootElement = xml.Document.DocumentElement!;
        arrays = xml.Arrays;
        var root = new GameObject("");
        bool done = false;
        try
        {
            effectsDictionary.Clear();
            LoadDaeEffects(rootElement);
            imagesDictionary.Clear();
            LoadDaeImages(rootElement, folderPath);
            materialsDictionary.Clear();
            LoadDaeMaterials(rootElement);
            var result = new Material[materialsDictionary.Count];
            materialsDictionary.Values.CopyTo(result, 0);

            library_geometries = FileLoader.GetChildByName(rootElement, "library_geometries");
            geometryIndex = null;
            trianglesBuilt = 0;
            library_visual_scenes = FileLoader.GetChildByName(rootElement, "library_visual_scenes")
                ?? throw new ModFormatException("<library_visual_scenes> not found");
            foreach (var scene in FileLoader.GetChildsByName(library_visual_scenes, "visual_scene"))
                foreach (var node in FileLoader.GetChildsByName(scene, "node"))
                    LoadDaeNode(root, node);
            mats = result;
            done = true;
            return root;
        }
        finally
        {
            arrays = new(ReferenceEqualityComparer.Instance);
            geometryIndex = null;
            // They hold the whole document: kept after the read, a map's model text stayed in memory as long as the map.
            library_geometries = null;
            library_visual_scenes = null;
            if (!done) EngineObject.DestroyImmediate(root);
        }
    }

    private static void LoadDaeEffects(XmlNode root)
    {
        var library = FileLoader.GetChildByName(root, "library_effects");
        if (library is null) return;
        foreach (var effect in FileLoader.GetChildsByName(library, "effect"))
        {
            var info = new libraryEffectsInfo();
            var key = RequireAttribute(effect, "id", "an <effect>");
            var where = "effect '" + key + "'";
            var profile = Require(effect, "profile_COMMON", where);
            var technique = FileLoader.GetChildByNameAndAttribute(profile, "technique", "sid", "common")
                ?? throw new ModFormatException(where + ": <technique sid=\"common\"> not found");
            var lambert = Require(technique, "lambert", where);
            var diffuse = Require(lambert, "diffuse", where);

            var color = FileLoader.GetChildByNameAndAttribute(diffuse, "color", "sid", "diffuse");
            if (color is not null)
            {
                var c = ReadFloats(color.InnerText, 4, where + ", diffuse <color>");
                info.diffuseColor = new Color(c[0], c[1], c[2], c[3]);
            }
            var transparent = FileLoader.GetChildByNameAndAttribute(lambert, "transparent", "opaque", "A_ONE");
            if (transparent is not null)
            {
                var alpha = FileLoader.GetChildByNameAndAttribute(transparent, "color", "sid", "alpha");
                if (alpha is not null) info.diffuseColor.A = ReadFloats(alpha.InnerText, 4, where + ", alpha <color>")[3];
            }
            var texture = FileLoader.GetChildByName(diffuse, "texture");
            if (texture is not null)
            {
                var s1 = RequireAttribute(texture, "texture", where + ", <texture>");
                var sampler = FileLoader.GetChildByNameAndAttribute(profile, "newparam", "sid", s1)
                    ?? throw new ModFormatException(where + ": <newparam sid=\"" + s1 + "\"> not found");
                var s2 = Require(Require(sampler, "sampler2D", where), "source", where).InnerText;
                var surface = FileLoader.GetChildByNameAndAttribute(profile, "newparam", "sid", s2)
                    ?? throw new ModFormatException(where + ": <newparam sid=\"" + s2 + "\"> not found");
                info.diffuseTextureName = Require(Require(surface, "surface", where), "init_from", where).InnerText;
            }
            if (!effectsDictionary.TryAdd(key, info)) throw new ModFormatException("two effects with the id '" + key + "'");
        }
    }

    private static void LoadDaeImages(XmlNode root, string folderPath)
    {
        var library = FileLoader.GetChildByName(root, "library_images")
            ?? throw new ModFormatException("<library_images> not found");
        texturesByFile.Clear();
        textureBytesLeft = MaxTextureBytesPerModel;
        budgetReported = false;
        foreach (var image in FileLoader.GetChildsByName(library, "image"))
        {
            var key = RequireAttribute(image, "id", "an <image>");
            var name = Require(image, "init_from", "image '" + key + "'").InnerText;
            var file = folderPath + "/" + name;
            // A name that leads out of the mod folder is treated as a file that is not there.
            var inside = PathGuard.RegularFileInside(folderPath, name);
            Texture2D? texture = null;
            if (inside is null) Debug.Log("Texture not found: " + file);
            else if (!texturesByFile.TryGetValue(inside, out texture))
            {
                // Each file is decoded once per model, however many images name it.
                texture = ReadTexture(inside, name, ref textureBytesLeft, out bool overBudget);
                if (overBudget && !budgetReported)
                {
                    budgetReported = true;
                    var line = "Textures of " + folderPath + " take more than " + MaxTextureBytesPerModel / (1024 * 1024)
                        + " MB of pixels; '" + name + "' and the textures after it are skipped";
                    Debug.Log(line);
                    UIDebugLog.WriteLine(line, "red");
                }
                texturesByFile[inside] = texture;
            }
            if (!imagesDictionary.TryAdd(key, texture)) throw new ModFormatException("two images with the id '" + key + "'");
        }
    }

    /// <summary>Textures bigger than this on a side are halved after decoding, before they are uploaded.</summary>
    public const int MaxUploadSize = 4096;

    /// <summary>Textures bigger than this on a side are refused before they are decoded.</summary>
    public const int MaxTextureSize = 8192;

    /// <summary>A picture file bigger than this is refused unread: no PNG or JPEG of an allowed size needs more.</summary>
    public const long MaxTextureFileBytes = 256L * 1024 * 1024;

    /// <summary>Decoded pixels (four bytes each) all the textures of one model may take.</summary>
    public const long MaxTextureBytesPerModel = 256L * 1024 * 1024;

    private static readonly Dictionary<string, Texture2D?> texturesByFile = new(StringComparer.Ordinal);
    private static long textureBytesLeft;
    private static bool budgetReported;

    /// <summary>A texture of a mod file, checked as a model's textures are, with no budget of its own model.</summary>
    internal static Texture2D? ReadTexture(string path, string name)
    {
        long unlimited = long.MaxValue;
        return ReadTexture(path, name, ref unlimited, out _);
    }

    // A picture file can claim a size far beyond its bytes; the header is checked before the file
    // is read whole and before the decoder allocates.
    private static Texture2D? ReadTexture(string path, string name, ref long bytesLeft, out bool overBudget)
    {
        overBudget = false;
        byte[] bytes;
        StbImageSharp.ImageInfo? info;
        try
        {
            using var stream = SafeFile.OpenRead(path);
            if (stream.Length > MaxTextureFileBytes) throw new IOException("the file is larger than " + MaxTextureFileBytes / (1024 * 1024) + " MB");
            try
            {
                info = StbImageSharp.ImageInfo.FromStream(stream);
            }
            catch (Exception)
            {
                info = null;
            }
            if (info is not { } i)
            {
                Debug.Log("Texture cannot be decoded: " + path);
                return null;
            }
            if (i.Width > MaxTextureSize || i.Height > MaxTextureSize)
            {
                Debug.Log("Texture too large: " + path + " (" + i.Width + " x " + i.Height + ", at most " + MaxTextureSize + " on a side)");
                return null;
            }
            if (4L * i.Width * i.Height > bytesLeft)
            {
                overBudget = true;
                return null;
            }
            stream.Position = 0;
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("Texture cannot be read: " + path + " (" + e.Message + ")");
            return null;
        }
        var texture = Texture2D.FromImage(bytes, name);
        if (texture is null)
        {
            Debug.Log("Texture cannot be decoded: " + path);
            return null;
        }
        bytesLeft -= 4L * texture.Width * texture.Height;
        int w = texture.Width, h = texture.Height;
        // The software renderer's upload doubles a texture's memory; nothing in a mod needs more detail.
        if (texture.ShrinkTo(MaxUploadSize))
        {
            var line = "Texture " + path + " is " + w + " x " + h + ": it is drawn at " + texture.Width + " x " + texture.Height
                + " (at most " + MaxUploadSize + " on a side)";
            Debug.Log(line);
            UIDebugLog.WriteLine(line, "orange");
        }
        return texture;
    }

    private static void LoadDaeMaterials(XmlNode root)
    {
        var library = FileLoader.GetChildByName(root, "library_materials");
        if (library is null) return;
        foreach (var element in FileLoader.GetChildsByName(library, "material"))
        {
            var id = RequireAttribute(element, "id", "a <material>");
            var material = new Material(Shader.Find("Specular")) { Name = RequireAttribute(element, "name", "material '" + id + "'") };
            material.SetFloat("_Shininess", 0.3f);
            if (!materialsDictionary.TryAdd(id, material)) throw new ModFormatException("two materials with the id '" + id + "'");

            var instance = Require(element, "instance_effect", "material '" + id + "'");
            var url = RequireAttribute(instance, "url", "<instance_effect> of material '" + id + "'");
            var key = url.Length > 0 ? url[1..] : url;
            if (!effectsDictionary.TryGetValue(key, out var effect))
            {
                Debug.Log("Effect in effectsDictionary not found: " + key);
                continue;
            }
            if (effect.diffuseColor.A < 1f) material.Shader = Shader.Find("Transparent/Specular");
            material.Color = effect.diffuseColor;
            if (effect.diffuseTextureName is { } imageId)
            {
                if (imagesDictionary.TryGetValue(imageId, out var texture)) material.MainTexture = texture;
                else Debug.Log("Image in imagesDictionary not found: " + imageId);
            }
        }
    }

    private static void LoadDaeNode(GameObject parent, XmlNode node)
    {
        var name = RequireAttribute(node, "name", "a <node>");
        var go = new GameObject(name, parent.Transform);
        var where = "node '" + name + "'";

        var matrix = FileLoader.GetChildByNameAndAttribute(node, "matrix", "sid", "transform");
        var a = ReadFloats(matrix?.InnerText ?? "", 16, where + ", <matrix sid=\"transform\">");
        // The file is right-handed with Z up; P maps (x, y, z) to (-x, z, -y), and M = P·C·P⁻¹.
        var m = new Matrix4x4(
            a[0], -a[2], a[1], -a[3],
            -a[8], a[10], -a[9], a[11],
            a[4], -a[6], a[5], -a[7],
            -a[12], a[14], -a[13], a[15]);
        SetTransformFromMatrix(go.Transform, m);
        // Numbers near the float limit can still multiply out of range in the decomposition.
        if (!Finite(go.Transform.LocalPosition) || !Finite(go.Transform.LocalScale) || !float.IsFinite(go.Transform.LocalRotation.W)
            || !Finite(new Vector3(go.Transform.LocalRotation.X, go.Transform.LocalRotation.Y, go.Transform.LocalRotation.Z)))
            throw new ModFormatException(where + ": <matrix sid=\"transform\"> gives no finite position, rotation and scale");

        var geometry = FileLoader.GetChildByName(node, "instance_geometry");
        if (geometry is not null) BuildMesh(go, geometry);

        foreach (var child in FileLoader.GetChildsByName(node, "node"))
            LoadDaeNode(go, child);
    }

    /// <summary>
    /// Applies <paramref name="m"/>, written for column vectors (translation in the last column),
    /// as local position, rotation and scale. A sheared basis keeps the identity rotation.
    /// </summary>
    public static void SetTransformFromMatrix(Transform transform, Matrix4x4 m)
    {
        // System.Numerics multiplies row vectors, so its matrix is the transpose; its decomposition
        // ranks the scales, repairs degenerate axes, flips the largest axis of a mirrored basis and
        // leaves the identity rotation for a sheared one.
        Matrix4x4.Decompose(Matrix4x4.Transpose(m), out var scale, out var rotation, out var translation);
        transform.LocalPosition = translation;
        transform.LocalRotation = rotation;
        transform.LocalScale = scale;
    }

    // Models are read once per spawn, so the hot loops are compiled optimised from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildMesh(GameObject go, XmlNode instance)
    {
        var url = RequireAttribute(instance, "url", "<instance_geometry> of node '" + go.Name + "'");
        var g = url.Length > 0 ? url[1..] : url;
        var where = "geometry '" + g + "'";
        if (library_geometries is null) throw new ModFormatException(where + ": <library_geometries> not found");
        var geometry = FindGeometry(g) ?? throw new ModFormatException(where + " not found");
        var mesh = Require(geometry, "mesh", where);

        var positions = ReadSource(mesh, g, "-positions", 3, where);
        var normals = ReadSource(mesh, g, "-normals", 3, where);
        var coords = ReadSource(mesh, g, "-map-0", 2, where);
        int positionCount = positions.Length / 3, normalCount = normals.Length / 3, coordCount = coords.Length / 2;

        var triangleElements = FileLoader.GetChildsByName(mesh, "triangles");
        if (triangleElements.Count == 0)
        {
            Debug.Log("no have triangles in: " + g);
            // Faces written another way are not read; the player learns why the object is empty.
            foreach (var kind in new[] { "polylist", "polygons", "trifans", "tristrips", "lines", "linestrips" })
                if (FileLoader.GetChildByName(mesh, kind) is not null)
                {
                    UIDebugLog.WriteLine("Object '" + go.Name + "': geometry '" + g + "' has its faces as <" + kind + ">, which is not read; export the model with triangulated faces", "red");
                    break;
                }
            return;
        }

        var slots = new Material[triangleElements.Count];
        var lists = new (int[] p, int stride, int count)[triangleElements.Count];
        long total = 0;
        for (int k = 0; k < triangleElements.Count; k++)
        {
            var tri = triangleElements[k];
            var materialId = (tri as XmlElement)?.GetAttributeNode("material")?.Value;
            if (materialId is not null)
            {
                if (!materialsDictionary.TryGetValue(materialId, out var mat))
                    throw new ModFormatException(where + ": <triangles> names the material '" + materialId + "', which is not in <library_materials>");
                slots[k] = mat;
            }
            int s = -1;
            foreach (var input in FileLoader.GetChildsByName(tri, "input"))
            {
                var text = RequireAttribute(input, "offset", where + ", <input>");
                if (!NumberText.TryParseInt(text, out var offset)) throw new ModFormatException(where + ": <input> offset '" + text + "' is not a number");
                s = Math.Max(s, offset);
            }
            // Each corner needs a position, a normal and a texture-coordinate index.
            if (s < 2) throw new ModFormatException(where + ": <triangles> needs inputs at offsets 0, 1 and 2");
            if (s > 1 << 20) throw new ModFormatException(where + ": <input> offset " + s + " is too large");
            var p = Require(tri, "p", where);
            var numbers = NumbersOf(p);
            int stride = s + 1;
            int count = numbers.TokenCount / (3 * stride);
            lists[k] = (numbers.Ints, stride, count);
            total += count;
        }

        // Many nodes may instance one geometry, each building its own copy: a small file could
        // otherwise ask for gigabytes. The whole model is held to a budget of triangles.
        if (total > MaxModelTriangles - trianglesBuilt)
            throw new ModFormatException(where + ": the model has more than " + MaxModelTriangles.ToString("N0", CultureInfo.InvariantCulture) + " triangles in all");
        trianglesBuilt += total;
        int w = (int)total;
        // Indices are checked before any vertex is written, so a bad one fails the read cleanly.
        foreach (var list in lists) CheckIndices(list, positionCount, coordCount, normalCount, where);

        var vertices = new Vector3[3 * w];
        var vertexNormals = new Vector3[3 * w];
        var uv = new Vector2[3 * w];
        var subMeshes = new int[triangleElements.Count][];
        int first = 0;
        for (int k = 0; k < lists.Length; k++)
        {
            var (p, stride, count) = lists[k];
            var indices = new int[3 * count];
            int offset = first;
            // Every triangle writes only its own three vertices, so a big mesh is filled in parallel.
            const int chunk = 16384;
            int chunks = (count + chunk - 1) / chunk;
            void Fill(int c)
            {
                int end = Math.Min(count, (c + 1) * chunk);
                for (int t = c * chunk; t < end; t++)
                {
                    var info = ReadTriangle(p, stride, t);
                    int v = 3 * (offset + t);
                    vertices[v] = Position(positions, info.v1);
                    vertices[v + 1] = Position(positions, info.v2);
                    vertices[v + 2] = Position(positions, info.v3);
                    vertexNormals[v] = Position(normals, info.vn1);
                    vertexNormals[v + 1] = Position(normals, info.vn2);
                    vertexNormals[v + 2] = Position(normals, info.vn3);
                    uv[v] = new Vector2(coords[2 * info.vt1], coords[2 * info.vt1 + 1]);
                    uv[v + 1] = new Vector2(coords[2 * info.vt2], coords[2 * info.vt2 + 1]);
                    uv[v + 2] = new Vector2(coords[2 * info.vt3], coords[2 * info.vt3 + 1]);
                    indices[3 * t] = v;
                    indices[3 * t + 1] = v + 1;
                    indices[3 * t + 2] = v + 2;
                }
            }
            if (chunks > 1) Parallel.For(0, chunks, Fill);
            else if (chunks == 1) Fill(0);
            subMeshes[k] = indices;
            first += count;
        }

        var result = new Mesh(g);
        if (w > MaxTrianglesUInt16)
        {
            result.IndexFormat = IndexFormat.UInt32;
            Debug.Log(go.Name + " - set IndexFormat to UInt32");
            UIDebugLog.WriteLine("Warning! Object with name '" + go.Name + "' has too many triangles (more then 21000)!", "orange");
        }
        result.Vertices = vertices;
        result.Normals = vertexNormals;
        result.UV = uv;
        result.SubMeshCount = subMeshes.Length;
        for (int k = 0; k < subMeshes.Length; k++) result.SetTriangles(subMeshes[k], k);
        result.RecalculateBounds();

        go.AddComponent<MeshFilter>().SharedMesh = result;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = slots;
        renderer.UseLightProbes = false;
        renderer.ReceiveShadows = false;
    }

    // A model of thousands of objects would walk the geometry list once per object; an index of
    // it answers the same as the child lookup, including its fault for an id-less geometry met first.
    private static Dictionary<string, (XmlNode node, int index)>? geometryIndex;
    private static int firstGeometryWithoutId;

    private static XmlNode? FindGeometry(string id)
    {
        if (geometryIndex is null)
        {
            geometryIndex = new Dictionary<string, (XmlNode, int)>(StringComparer.Ordinal);
            firstGeometryWithoutId = int.MaxValue;
            int i = 0;
            foreach (var geometry in FileLoader.GetChildsByName(library_geometries, "geometry"))
            {
                var attr = (geometry as XmlElement)?.GetAttributeNode("id");
                if (attr is null) firstGeometryWithoutId = Math.Min(firstGeometryWithoutId, i);
                else geometryIndex.TryAdd(attr.Value, (geometry, i));
                i++;
            }
        }
        bool found = geometryIndex.TryGetValue(id, out var hit);
        if (firstGeometryWithoutId < (found ? hit.index : int.MaxValue))
            throw new ModFormatException("<geometry> in <library_geometries> has no attribute 'id'");
        return found ? hit.node : null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // The file's (x, y, z) is (-x, z, -y) here.
    private static Vector3 Position(float[] a, int i) => new(-a[3 * i], a[3 * i + 2], -a[3 * i + 1]);

    // The corners are taken in reverse: the axis map is a mirror, which turns the winding.
    private static TriangleInfo ReadTriangle(int[] p, int stride, int t)
    {
        int b = 3 * stride * t;
        int a = b, bb = b + stride, c = b + 2 * stride;
        return new TriangleInfo
        {
            v1 = p[c], vt1 = p[c + 2], vn1 = p[c + 1],
            v2 = p[bb], vt2 = p[bb + 2], vn2 = p[bb + 1],
            v3 = p[a], vt3 = p[a + 2], vn3 = p[a + 1],
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CheckIndices((int[] p, int stride, int count) list, int positions, int coords, int normals, string where)
    {
        var (p, stride, count) = list;
        int n = 3 * stride * count;
        for (int i = 0; i < n; i += stride)
        {
            Check(p[i], positions, "position");
            Check(p[i + 1], normals, "normal");
            Check(p[i + 2], coords, "texture coordinate");
        }

        void Check(int index, int size, string what)
        {
            if ((uint)index < (uint)size) return;
            if (index == DaeXml.BadInt) throw new ModFormatException(where + ": a token of <p> is not a number");
            throw new ModFormatException(where + ": " + what + " index " + index + " is beyond its list of " + size);
        }
    }

    private static float[] ReadSource(XmlNode mesh, string g, string suffix, int width, string where)
    {
        var source = FileLoader.GetChildByNameAndAttribute(mesh, "source", "id", g + suffix)
            ?? throw new ModFormatException(where + ": <source id=\"" + g + suffix + "\"> not found");
        var array = FileLoader.GetChildByNameAndAttribute(source, "float_array", "id", g + suffix + "-array")
            ?? throw new ModFormatException(where + ": <float_array id=\"" + g + suffix + "-array\"> not found");
        var numbers = NumbersOf(array);
        int used = numbers.TokenCount / width * width;
        if (numbers.FirstBad >= 0 && numbers.FirstBad < used)
            throw new ModFormatException(where + ": '" + numbers.FirstBadText + "' in <float_array id=\"" + g + suffix + "-array\"> is not a number");
        return numbers.Floats.Length == used ? numbers.Floats : numbers.Floats.AsSpan(0, used).ToArray();
    }

    // An array element nested inside another one has no list of its own: it reads as empty text.
    private static DaeXml.Numbers NumbersOf(XmlNode element) =>
        arrays.TryGetValue(element, out var n) ? n : new DaeXml.Numbers { TokenCount = 1, FirstBad = 0 };

    /// <summary>The first <paramref name="count"/> numbers of a list split at every single space.</summary>
    private static float[] ReadFloats(string text, int count, string where)
    {
        var result = new float[count];
        var rest = text.AsSpan();
        for (int i = 0; i < count; i++)
        {
            int sp = rest.IndexOf(' ');
            bool last = sp < 0;
            var token = last ? rest : rest[..sp];
            if (last && i < count - 1) throw new ModFormatException(where + ": fewer than " + count + " numbers");
            if (!NumberText.TryParseFloat(token, out result[i])) throw new ModFormatException(where + ": '" + token.ToString() + "' is not a number");
            if (!last) rest = rest[(sp + 1)..];
        }
        return result;
    }

    private static XmlNode Require(XmlNode parent, string name, string where) =>
        FileLoader.GetChildByName(parent, name) ?? throw new ModFormatException(where + ": <" + name + "> not found in <" + parent.Name + ">");

    private static string RequireAttribute(XmlNode element, string attribute, string what) =>
        (element as XmlElement)?.GetAttributeNode(attribute)?.Value ?? throw new ModFormatException(what + " has no '" + attribute + "' attribute");
}
