/*
 * Keeps a table of piece kinds and builds a StagePiece from it. Build looks the kind up, creates
 * the turned root object, wraps it in a Kit with the final size and colours, runs the kind's maker
 * to add the visible parts, and adds one box collider if the kind is solid. Makers work in local
 * space with y = 0 at the foot and x and z centred, and put handles, screens and headlights on the
 * local -z side. The collider comes from the size alone, so changing a maker alters the look and
 * not what blocks actors. The makers use no random numbers, so equal pieces look equal.
 */
using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.Stages;

/// <summary>
/// The furniture and scenery kinds a stage file can place ("table", "bed", "tree" ...), each made
/// of a few bright primitives with one box collider on the "Wall" layer (flat ones such as rugs
/// have none, so actors walk over them). Sizes are width, height, depth before the piece's turn.
/// </summary>
public static class StageContentPieces
{
    /// <summary>
    /// A maker only adds parts through the kit; the root, layer and collider belong to Build.
    /// </summary>
    private delegate void Maker(Kit k);

    /// <summary>
    /// size, color and color2 are defaults that a StagePiece can override; solid cannot be
    /// overridden by the stage file.
    /// </summary>
    private sealed record Kind(Vector3 size, string color, string color2, bool solid, Maker make);

    /// <summary>
    /// To add a kind, add an entry here: the loader's check and its list of known names both read
    /// this table. Keys are case-sensitive. The makers run only from Build, so they can use static
    /// fields declared further down, such as Bright.
    /// </summary>
    private static readonly Dictionary<string, Kind> s_kinds = new(StringComparer.Ordinal)
    {
        ["box"] = new(new(2, 1.5f, 2), "#F4A261", "#E76F51", true, k => k.Box(k.H / 2, k.W, k.H, k.D, k.C)),
        ["table"] = new(new(3.2f, 1.6f, 2f), "#E9C46A", "#B08968", true, Table),
        ["desk"] = new(new(3f, 1.6f, 1.8f), "#A0C4FF", "#6C8EBF", true, Desk),
        ["schooldesk"] = new(new(1.9f, 1.4f, 1.5f), "#FFD166", "#8D99AE", true, SchoolDesk),
        ["bed"] = new(new(3.2f, 1.3f, 5f), "#FFAFCC", "#CDB4DB", true, Bed),
        ["shelf"] = new(new(4f, 3.4f, 1f), "#B5835A", "#8A5A44", true, Shelf),
        ["rack"] = new(new(5f, 3.6f, 1.6f), "#5E81AC", "#E9C46A", true, Rack),
        ["counter"] = new(new(4f, 1.8f, 1.6f), "#FFFFFF", "#90BE6D", true, Counter),
        ["fridge"] = new(new(1.8f, 3.6f, 1.6f), "#E0FBFC", "#98C1D9", true, Fridge),
        ["stove"] = new(new(2f, 1.8f, 1.6f), "#F1FAEE", "#2B2D42", true, Stove),
        ["couch"] = new(new(4.2f, 1.6f, 1.8f), "#8ECAE6", "#219EBC", true, Couch),
        ["tv"] = new(new(3.2f, 2.6f, 0.9f), "#6D597A", "#22223B", true, Tv),
        ["fireplace"] = new(new(3.6f, 3f, 1.1f), "#C8553D", "#FFB703", true, Fireplace),
        ["locker"] = new(new(1.4f, 3.4f, 1.2f), "#48CAE4", "#0096C7", true, Locker),
        ["workbench"] = new(new(4f, 1.7f, 1.8f), "#BC6C25", "#606C38", true, Workbench),
        ["car"] = new(new(3f, 2.2f, 5.6f), "#EF476F", "#DDF4FF", true, Car),
        ["tires"] = new(new(1.6f, 1.5f, 1.6f), "#2B2D42", "#8D99AE", true, Tires),
        ["pallet"] = new(new(2.4f, 1.8f, 2.4f), "#D4A373", "#CCD5AE", true, Pallet),
        ["pillar"] = new(new(1f, 3.5f, 1f), "#F8EDEB", "#D8E2DC", true, k => k.Part(MeshKind.Cylinder, new(0, k.H / 2, 0), new(k.W, k.H, k.D), k.C)),
        ["bench"] = new(new(3f, 1f, 1f), "#E76F51", "#6B705C", true, Bench),
        ["tree"] = new(new(3.2f, 5.2f, 3.2f), "#80B918", "#9C6644", true, Tree),
        ["pine"] = new(new(3f, 5.5f, 3f), "#2D6A4F", "#FFFFFF", true, Pine),
        ["xmastree"] = new(new(4.2f, 7.5f, 4.2f), "#2D6A4F", "#FFD60A", true, XmasTree),
        ["bush"] = new(new(2.2f, 1.5f, 2.2f), "#52B788", "#40916C", true, Bush),
        ["lamppost"] = new(new(0.6f, 5f, 0.6f), "#3D405B", "#FFE66D", true, LampPost),
        ["slide"] = new(new(2.2f, 3.2f, 6f), "#F15BB5", "#FEE440", true, Slide),
        ["swing"] = new(new(5f, 3.6f, 2f), "#00BBF9", "#F15BB5", true, Swing),
        ["goal"] = new(new(6f, 2.4f, 2f), "#FFFFFF", "#E5E5E5", true, Goal),
        ["snowpile"] = new(new(2.6f, 1.1f, 2.6f), "#FFFFFF", "#E3F2FD", true, k => k.Part(MeshKind.Sphere, new(0, k.H * 0.45f, 0), new(k.W, k.H, k.D), k.C)),
        ["candycane"] = new(new(0.6f, 3.2f, 0.6f), "#FFFFFF", "#E63946", true, CandyCane),
        ["sleigh"] = new(new(3f, 1.9f, 5f), "#D62828", "#FFD60A", true, Sleigh),
        ["rug"] = new(new(4f, 0.04f, 3f), "#FFB4A2", "#E5989B", false, Rug),
        ["roundrug"] = new(new(3.5f, 0.04f, 3.5f), "#BDE0FE", "#A2D2FF", false, RoundRug),
        ["sandbox"] = new(new(4.5f, 0.15f, 4.5f), "#F6BD60", "#F28482", false, Sandbox),
        ["pond"] = new(new(5f, 0.05f, 4f), "#A8DADCCC", "#E0FBFC", false, k => k.Part(MeshKind.Cylinder, new(0, 0.03f, 0), new(k.W, 0.05f, k.D), k.C, ShaderKind.Transparent, false)),
        ["board"] = new(new(4f, 2f, 0.15f), "#2A9D8F", "#F4F1DE", false, Board),
        ["window"] = new(new(3f, 1.6f, 0.12f), "#BDE0FE", "#FFFFFF", false, Window),
        ["door"] = new(new(2.2f, 3f, 0.12f), "#B08968", "#FFD166", false, Door),
    };

    public static IEnumerable<string> Kinds => s_kinds.Keys;

    /// <summary>
    /// The loader calls this before it creates a StagePiece.
    /// </summary>
    public static bool IsKnown(string kind) => kind != null && s_kinds.ContainsKey(kind);

    /// <summary>Builds one piece under the parent, on the "Wall" layer when it is solid.</summary>
    public static GameObject Build(StagePiece p, Transform parent)
    {
        // Throws for an unknown kind, so a piece made in code must pass IsKnown first.
        var kind = s_kinds[p.kind];
        var size = p.size ?? kind.size;
        var go = new GameObject(p.kind);
        go.transform.SetParent(parent, false);
        // The position is the foot point, so a y above 0 lifts the whole piece, collider included.
        go.transform.localPosition = p.at;
        go.transform.localRotation = MathUtil.Euler(0, p.rotation, 0);
        if (kind.solid) go.layer = StageContent.WallLayer;
        // Each colour falls back on its own: a piece may set color and keep the kind's color2.
        var kit = new Kit(go.transform, size, p.color ?? Color.FromHex(kind.color), p.color2 ?? Color.FromHex(kind.color2));
        kind.make(kit);
        if (kind.solid)
        {
            // Half the height as centre makes the box stand on the foot point. Parts that reach
            // past the size are not covered: the default bed is 1.3 high for the collider, while
            // its headboard is drawn up to 1.9.
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0, size.Y / 2, 0);
            box.size = size;
        }
        return go;
    }

    /// <summary>Places coloured primitives relative to the piece's foot point.</summary>
    private sealed class Kit
    {
        public readonly Transform root;
        /// <summary>
        /// Width along x, height along y and depth along z, before the root's turn.
        /// </summary>
        public readonly float W, H, D;
        public readonly Color C, C2;

        public Kit(Transform root, Vector3 size, Color c, Color c2) { this.root = root; W = size.X; H = size.Y; D = size.Z; C = c; C2 = c2; }

        /// <summary>
        /// The object is named after its mesh. Position is the part's centre, as the makers use it,
        /// and euler is in degrees relative to the piece.
        /// </summary>
        public GameObject Part(MeshKind mesh, Vector3 pos, Vector3 scale, Color color, ShaderKind shader = ShaderKind.Normal, bool shadow = true, Vector3? euler = null)
            => StageContent.Primitive(root, mesh.ToString(), mesh, pos, scale, color, shader, shadow, euler ?? Vector3.Zero);

        /// <summary>A cube by its centre height and size.</summary>
        public GameObject Box(float y, float w, float h, float d, Color c, float x = 0, float z = 0, Vector3? euler = null)
            => Part(MeshKind.Cube, new(x, y, z), new(w, h, d), c, euler: euler);
    }

    /// <summary>
    /// Clamps at 1, unlike the loader's version, because makers also brighten with factors such as
    /// 1.2. Alpha is kept.
    /// </summary>
    private static Color Shade(Color c, float f) => new(MathF.Min(1, c.r * f), MathF.Min(1, c.g * f), MathF.Min(1, c.b * f), c.a);

    /// <summary>
    /// Makers pick from this by index modulo its length, so colours can be added or removed freely.
    /// </summary>
    private static readonly Color[] Bright =
        { Color.FromHex("#EF476F"), Color.FromHex("#FFD166"), Color.FromHex("#06D6A0"), Color.FromHex("#118AB2"), Color.FromHex("#F78C6B"), Color.FromHex("#9B5DE5") };

    /// <summary>
    /// The top is 0.2 thick and ends exactly at H; the legs fill the rest. With H = 1.6 they are
    /// 1.4 long and centred at 0.7. Workbench builds on this maker too.
    /// </summary>
    private static void Table(Kit k)
    {
        k.Box(k.H - 0.1f, k.W, 0.2f, k.D, k.C);
        float lx = k.W / 2 - 0.25f, lz = k.D / 2 - 0.25f, lh = k.H - 0.2f;
        foreach (var (x, z) in new[] { (-lx, -lz), (lx, -lz), (-lx, lz), (lx, lz) }) k.Box(lh / 2, 0.22f, lh, 0.22f, k.C2, x, z);
    }

    private static void Desk(Kit k)
    {
        k.Box(k.H - 0.1f, k.W, 0.2f, k.D, k.C);
        k.Box((k.H - 0.2f) / 2, 0.2f, k.H - 0.2f, k.D - 0.1f, k.C2, -k.W / 2 + 0.1f);
        // The drawer block is 35% of the width and flush with the right edge: at W = 3 it is 1.05
        // wide, centred at 0.975, and so spans 0.45 to 1.5.
        k.Box((k.H - 0.2f) / 2, k.W * 0.35f, k.H - 0.2f, k.D - 0.1f, k.C2, k.W / 2 - k.W * 0.175f);
        k.Box(k.H * 0.6f, 0.3f, 0.08f, 0.04f, Color.white, k.W / 2 - k.W * 0.175f, -k.D / 2);
    }

    /// <summary>
    /// Desk and chair in one piece. The desk top covers z from -0.1 D to 0.5 D and the seat from
    /// -0.475 D to -0.125 D, which leaves a narrow gap between them. The chair's back is at the -z
    /// end.
    /// </summary>
    private static void SchoolDesk(Kit k)
    {
        k.Box(k.H - 0.06f, k.W, 0.12f, k.D * 0.6f, k.C, 0, k.D * 0.2f);
        k.Box((k.H - 0.1f) / 2, 0.15f, k.H - 0.1f, 0.15f, k.C2, 0, k.D * 0.2f);
        k.Box(k.H * 0.5f, k.W * 0.5f, 0.1f, k.D * 0.35f, k.C2, 0, -k.D * 0.3f);
        k.Box(k.H * 0.75f, k.W * 0.5f, k.H * 0.45f, 0.1f, k.C, 0, -k.D * 0.48f);
    }

    /// <summary>
    /// Frame, mattress, blanket and pillow sit at fixed heights (the frame ends at 0.6, the
    /// mattress at 0.9), so a different H changes only the headboard and the collider.
    /// </summary>
    private static void Bed(Kit k)
    {
        k.Box(0.3f, k.W, 0.6f, k.D, k.C2);
        k.Box(0.75f, k.W - 0.2f, 0.3f, k.D - 0.3f, Color.white, 0, 0.1f);
        k.Box(0.92f, k.W - 0.1f, 0.12f, k.D * 0.6f, k.C, 0, -k.D * 0.2f + 0.05f);
        k.Box(1.0f, k.W * 0.6f, 0.25f, 0.8f, Color.FromHex("#FFF8E7"), 0, k.D / 2 - 0.7f);
        k.Box(k.H / 2 + 0.3f, k.W, k.H + 0.6f, 0.2f, k.C2, 0, k.D / 2 - 0.1f);
    }

    private static void Shelf(Kit k)
    {
        k.Box(k.H / 2, k.W, k.H, 0.1f, Shade(k.C, 0.85f), 0, k.D / 2 - 0.05f);
        k.Box(k.H / 2, 0.15f, k.H, k.D, k.C, -k.W / 2 + 0.075f);
        k.Box(k.H / 2, 0.15f, k.H, k.D, k.C, k.W / 2 - 0.075f);
        int levels = 3;
        // Four boards but three filled levels: the loop runs to i == levels to place the top
        // board, then leaves before filling it. With H = 3.4 the boards are at 0.08, 1.16, 2.24
        // and 3.32.
        for (int i = 0; i <= levels; i++)
        {
            float y = 0.08f + i * (k.H - 0.16f) / levels;
            k.Box(y, k.W, 0.12f, k.D, k.C2);
            if (i == levels) break;
            float x = -k.W / 2 + 0.35f;
            // Starting at i * 2 shifts the colours and sizes, so the levels do not look alike.
            int b = i * 2;
            // Fills the board from left to right, starting a new box only while more than 0.45
            // remains to the right edge. A wider shelf therefore gets more boxes, not wider ones.
            while (x < k.W / 2 - 0.45f)
            {
                // The remainders vary the sizes in a fixed cycle of three: b = 0, 1, 2 gives
                // widths 0.22, 0.30, 0.38 and heights 0.55, 0.75, 0.65. The heights do not follow
                // H, so a low shelf brings the boards closer to the boxes.
                float bw = 0.22f + 0.08f * ((b * 7) % 3), bh = 0.55f + 0.1f * ((b * 5) % 3);
                k.Box(y + 0.06f + bh / 2, bw, bh, k.D * 0.7f, Bright[b % Bright.Length], x + bw / 2);
                x += bw + 0.04f; b++;
            }
        }
    }

    private static void Rack(Kit k)
    {
        foreach (var x in new[] { -k.W / 2 + 0.1f, k.W / 2 - 0.1f })
            foreach (var z in new[] { -k.D / 2 + 0.1f, k.D / 2 - 0.1f }) k.Box(k.H / 2, 0.16f, k.H, 0.16f, k.C, x, z);
        for (int i = 0; i < 3; i++)
        {
            // Dividing by 2.2 instead of 2 keeps the third board clear of the post tops: with H =
            // 3.6 the boards are at 0.3, 1.75 and 3.21. The goods on the top board still rise
            // above the posts.
            float y = 0.3f + i * (k.H - 0.4f) / 2.2f;
            k.Box(y, k.W, 0.1f, k.D, Shade(k.C, 1.2f));
            // The offsets 0.45 and 0.35 are half the board plus half the box, so both boxes rest
            // on the board. The two colours change places on the middle level.
            k.Box(y + 0.45f, 1.1f, 0.8f, k.D * 0.8f, i % 2 == 0 ? k.C2 : Color.FromHex("#D4A373"), -k.W * 0.25f);
            k.Box(y + 0.35f, 0.9f, 0.6f, k.D * 0.7f, i % 2 == 0 ? Color.FromHex("#D4A373") : k.C2, k.W * 0.22f);
        }
    }

    private static void Counter(Kit k)
    {
        k.Box((k.H - 0.15f) / 2, k.W, k.H - 0.15f, k.D, k.C);
        k.Box(k.H - 0.075f, k.W + 0.1f, 0.15f, k.D + 0.1f, k.C2);
        // About one door per 1.2 of width, rounded down but at least one. W = 4 gives 3, with
        // handles at -1.33, 0 and 1.33.
        int doors = Math.Max(1, (int)(k.W / 1.2f));
        for (int i = 0; i < doors; i++)
            k.Box(k.H * 0.75f, 0.35f, 0.07f, 0.04f, Color.FromHex("#ADB5BD"), -k.W / 2 + (i + 0.5f) * k.W / doors, -k.D / 2 - 0.02f);
    }

    private static void Fridge(Kit k)
    {
        k.Box(k.H / 2, k.W, k.H, k.D, k.C);
        // The strip is 0.02 larger than the body, so its faces stand out and do not coincide with
        // the body's. It parts the two doors, and the handles lie above and below it.
        k.Box(k.H * 0.62f, k.W + 0.02f, 0.05f, k.D + 0.02f, k.C2);
        k.Box(k.H * 0.8f, 0.1f, 0.6f, 0.1f, k.C2, k.W / 2 - 0.25f, -k.D / 2 - 0.05f);
        k.Box(k.H * 0.4f, 0.1f, 0.8f, 0.1f, k.C2, k.W / 2 - 0.25f, -k.D / 2 - 0.05f);
    }

    private static void Stove(Kit k)
    {
        k.Box(k.H / 2, k.W, k.H, k.D, k.C);
        k.Box(k.H * 0.45f, k.W * 0.75f, k.H * 0.5f, 0.05f, k.C2, 0, -k.D / 2 - 0.01f);
        // Plate positions scale with the stove but their size is fixed; at the default size they
        // are 0.9 apart in x and 0.7 in z, so plates of 0.55 do not touch.
        foreach (var (x, z) in new[] { (-0.45f, -0.35f), (0.45f, -0.35f), (-0.45f, 0.35f), (0.45f, 0.35f) })
            k.Part(MeshKind.Cylinder, new(x * k.W / 2, k.H + 0.02f, z * k.D / 1.6f), new(0.55f, 0.05f, 0.55f), k.C2);
    }

    private static void Couch(Kit k)
    {
        k.Box(0.4f, k.W, 0.6f, k.D, k.C2);
        // The seat is 0.7 narrower than the couch to leave 0.35 for each arm, and is moved towards
        // -z to make room for the back at +z.
        k.Box(0.8f, k.W - 0.7f, 0.35f, k.D - 0.5f, k.C, 0, -0.2f);
        k.Box(k.H * 0.6f, k.W, k.H * 0.8f, 0.45f, k.C, 0, k.D / 2 - 0.22f);
        k.Box(0.75f, 0.35f, 1.1f, k.D, k.C2, -k.W / 2 + 0.17f);
        k.Box(0.75f, 0.35f, 1.1f, k.D, k.C2, k.W / 2 - 0.17f);
    }

    /// <summary>
    /// Heights are fixed and H is not used, so a stage file's height changes only the collider. The
    /// screen lies just in front of the casing, whose front face is at z = -0.06.
    /// </summary>
    private static void Tv(Kit k)
    {
        k.Box(0.45f, k.W, 0.9f, k.D, k.C);
        k.Box(1.75f, k.W * 0.85f, 1.5f, 0.12f, k.C2);
        k.Box(1.75f, k.W * 0.78f, 1.3f, 0.02f, Color.FromHex("#4CC9F0"), 0, -0.07f);
    }

    private static void Fireplace(Kit k)
    {
        k.Box(k.H / 2, k.W, k.H, k.D, k.C);
        k.Box(k.H + 0.08f, k.W + 0.3f, 0.16f, k.D + 0.2f, Color.FromHex("#F4F1DE"));
        // Centred on the front face, so half its depth shows. The glow is placed further out still
        // and is unlit, so shading does not darken it.
        k.Box(k.H * 0.3f, k.W * 0.55f, k.H * 0.45f, 0.1f, Color.FromHex("#2B2D42"), 0, -k.D / 2);
        k.Part(MeshKind.Sphere, new(0, k.H * 0.2f, -k.D / 2 - 0.05f), new(0.8f, 0.7f, 0.3f), k.C2, ShaderKind.Unlit);
    }

    private static void Locker(Kit k)
    {
        k.Box(k.H / 2, k.W, k.H, k.D, k.C);
        // Three slits, 0.15 apart, counted downwards from 85% of the height.
        for (int i = 0; i < 3; i++) k.Box(k.H * 0.85f - i * 0.15f, k.W * 0.6f, 0.05f, 0.03f, k.C2, 0, -k.D / 2);
        k.Box(k.H * 0.5f, 0.08f, 0.35f, 0.06f, Color.FromHex("#ADB5BD"), k.W / 2 - 0.2f, -k.D / 2);
    }

    private static void Workbench(Kit k)
    {
        // Uses the same kit, so table and extras share one root and size. The tools lie on top at
        // H and are above the collider.
        Table(k);
        k.Box(k.H * 0.3f, k.W - 0.4f, 0.1f, k.D - 0.4f, k.C2);
        k.Box(k.H + 0.2f, 0.9f, 0.4f, 0.5f, Color.FromHex("#E63946"), -k.W * 0.25f);
        k.Box(k.H + 0.06f, 0.8f, 0.1f, 0.15f, Color.FromHex("#ADB5BD"), k.W * 0.2f, 0.2f, new Vector3(0, 30, 0));
    }

    /// <summary>
    /// Only width and depth scale; the heights are fixed, so H affects the collider alone.
    /// </summary>
    private static void Car(Kit k)
    {
        k.Box(0.95f, k.W, 1.0f, k.D, k.C);
        k.Box(1.75f, k.W * 0.85f, 0.7f, k.D * 0.5f, k.C2, 0, -k.D * 0.05f);
        // Narrower but slightly longer than the cabin box above, so color2 stays visible on the
        // sides while the body colour covers the front and back ends.
        k.Box(1.75f, k.W * 0.75f, 0.6f, k.D * 0.52f, k.C, 0, -k.D * 0.05f);
        foreach (var x in new[] { -k.W / 2, k.W / 2 })
            foreach (var z in new[] { -k.D * 0.32f, k.D * 0.32f })
                k.Part(MeshKind.Cylinder, new(x, 0.5f, z), new(1f, 0.4f, 1f), Color.FromHex("#2B2D42"), euler: new Vector3(0, 0, 90));
        k.Box(1.05f, 0.5f, 0.25f, 0.05f, Color.FromHex("#FFE66D"), -k.W * 0.3f, -k.D / 2);
        k.Box(1.05f, 0.5f, 0.25f, 0.05f, Color.FromHex("#FFE66D"), k.W * 0.3f, -k.D / 2);
    }

    private static void Tires(Kit k)
    {
        // The rings sit at fixed heights of 0.25, 0.75 and 1.25, which fills the default H of 1.5;
        // only the core follows another height.
        for (int i = 0; i < 3; i++)
            k.Part(MeshKind.Torus, new(0, 0.25f + i * 0.5f, 0), new(k.W, 0.5f, k.D), k.C);
        k.Part(MeshKind.Cylinder, new(0, k.H / 2, 0), new(k.W * 0.4f, k.H * 0.98f, k.D * 0.4f), k.C2);
    }

    private static void Pallet(Kit k)
    {
        k.Box(0.12f, k.W, 0.24f, k.D, Shade(k.C, 0.8f));
        // The load shares the height left above the 0.24 base: the left box takes the lower 60%,
        // the smaller one on it the upper 40%, and the right box all of it. Both stacks thus end
        // at H.
        k.Box(0.24f + (k.H - 0.24f) * 0.3f, k.W * 0.48f, (k.H - 0.24f) * 0.6f, k.D * 0.9f, k.C, -k.W * 0.25f);
        k.Box(0.24f + (k.H - 0.24f) * 0.5f, k.W * 0.46f, k.H - 0.24f, k.D * 0.9f, k.C2, k.W * 0.26f);
        k.Box(0.24f + (k.H - 0.24f) * 0.8f, k.W * 0.4f, (k.H - 0.24f) * 0.4f, k.D * 0.6f, Shade(k.C, 1.1f), -k.W * 0.25f);
    }

    private static void Bench(Kit k)
    {
        k.Box(k.H * 0.55f, k.W, 0.15f, k.D * 0.7f, k.C);
        // The backrest is drawn above H, from H + 0.05 to H + 0.55, and is not part of the
        // collider.
        k.Box(k.H + 0.3f, k.W, 0.5f, 0.12f, k.C, 0, k.D / 2 - 0.06f);
        foreach (var x in new[] { -k.W / 2 + 0.25f, k.W / 2 - 0.25f }) k.Box(k.H * 0.28f, 0.15f, k.H * 0.55f, k.D * 0.6f, k.C2, x);
    }

    /// <summary>
    /// The collider spans the full W by D, so actors are stopped at the crown's width and not at
    /// the trunk.
    /// </summary>
    private static void Tree(Kit k)
    {
        k.Part(MeshKind.Cylinder, new(0, k.H * 0.25f, 0), new(0.6f, k.H * 0.5f, 0.6f), k.C2);
        k.Part(MeshKind.Sphere, new(0, k.H * 0.62f, 0), new(k.W, k.H * 0.5f, k.D), k.C);
        k.Part(MeshKind.Sphere, new(k.W * 0.15f, k.H * 0.85f, -k.D * 0.1f), new(k.W * 0.65f, k.H * 0.35f, k.D * 0.65f), Shade(k.C, 1.15f));
    }

    private static void Pine(Kit k)
    {
        // The trunk's colour is fixed because color2 is needed for the tips.
        k.Part(MeshKind.Cylinder, new(0, k.H * 0.1f, 0), new(0.5f, k.H * 0.2f, 0.5f), Color.FromHex("#9C6644"));
        for (int i = 0; i < 3; i++)
        {
            // Each tier is 27% of the full width narrower and 22% of the height higher: widths 1,
            // 0.73 and 0.46, heights 0.32, 0.54 and 0.76. The cones are 0.36 H tall, so
            // neighbouring tiers overlap.
            float f = 1f - i * 0.27f, y = k.H * (0.32f + i * 0.22f);
            k.Part(MeshKind.Cone, new(0, y, 0), new(k.W * f, k.H * 0.36f, k.D * f), k.C);
            k.Part(MeshKind.Cone, new(0, y + k.H * 0.1f, 0), new(k.W * f * 0.55f, k.H * 0.14f, k.D * f * 0.55f), k.C2);
        }
    }

    private static void XmasTree(Kit k)
    {
        // Pine would paint its tips in color2, which here is the colour of the ball on top. A
        // second kit on the same root gives the tips their own colour and keeps the parts in the
        // same piece.
        Pine(new Kit(k.root, new(k.W, k.H, k.D), k.C, Color.FromHex("#F1FAEE")));
        k.Part(MeshKind.Sphere, new(0, k.H + 0.1f, 0), new(0.6f, 0.6f, 0.6f), k.C2, ShaderKind.Unlit);
        for (int i = 0; i < 10; i++)
        {
            // A spiral: each ball turns 2.4 radians further and climbs 7% of the height, while the
            // radius shrinks with the cone. At W = 4.2 it goes from about 1.62 at the bottom to
            // 0.43 at the top.
            float a = i * 2.4f, h = 0.25f + 0.07f * i, r = k.W * 0.45f * (1 - h) + 0.2f;
            k.Part(MeshKind.Sphere, new(MathF.Cos(a) * r, k.H * h, MathF.Sin(a) * r), new(0.35f, 0.35f, 0.35f), Bright[i % Bright.Length]);
        }
    }

    /// <summary>
    /// Three overlapping spheres of unequal size and offset, so the bush does not look symmetrical;
    /// the outer two reach slightly past W.
    /// </summary>
    private static void Bush(Kit k)
    {
        k.Part(MeshKind.Sphere, new(0, k.H * 0.5f, 0), new(k.W * 0.8f, k.H, k.D * 0.8f), k.C);
        k.Part(MeshKind.Sphere, new(-k.W * 0.25f, k.H * 0.38f, 0.1f), new(k.W * 0.55f, k.H * 0.75f, k.D * 0.55f), k.C2);
        k.Part(MeshKind.Sphere, new(k.W * 0.28f, k.H * 0.36f, -0.1f), new(k.W * 0.5f, k.H * 0.7f, k.D * 0.5f), Shade(k.C, 1.1f));
    }

    private static void LampPost(Kit k)
    {
        // The pole is 0.25 thick whatever the size; W and D affect only the collider.
        k.Part(MeshKind.Cylinder, new(0, k.H / 2, 0), new(0.25f, k.H, 0.25f), k.C);
        k.Part(MeshKind.Sphere, new(0, k.H + 0.2f, 0), new(0.7f, 0.7f, 0.7f), k.C2, ShaderKind.Unlit);
    }

    private static void Slide(Kit k)
    {
        float top = k.H * 0.8f;
        foreach (var x in new[] { -k.W / 2 + 0.1f, k.W / 2 - 0.1f }) k.Box(k.H / 2, 0.18f, k.H, 0.18f, k.C2, x, k.D / 2 - 0.4f);
        k.Box(top, k.W, 0.15f, 1.2f, k.C2, 0, k.D / 2 - 0.8f);
        // Four rungs divide the climb into five equal steps; i = 5 would fall on the platform
        // itself.
        for (int i = 1; i < 5; i++) k.Box(i * top / 5, k.W - 0.3f, 0.08f, 0.1f, k.C2, 0, k.D / 2 - 0.2f);
        // The chute is the slope of a triangle with height top and base D - 1.4, the distance from
        // the -z end to the platform's edge. With the defaults, 2.56 and 4.6 give a length of
        // about 5.26 and an angle of about 29 degrees. Its middle lies at z = -0.7 for any depth.
        // The depth must be above 1.4 for this to hold.
        float len = MathF.Sqrt(top * top + (k.D - 1.4f) * (k.D - 1.4f));
        float ang = MathF.Atan2(top, k.D - 1.4f) * 180f / MathF.PI;
        k.Box(top / 2, k.W * 0.8f, 0.12f, len, k.C, 0, -0.7f + 0.0f, new Vector3(-ang, 0, 0));
    }

    private static void Swing(Kit k)
    {
        foreach (var x in new[] { -k.W / 2 + 0.15f, k.W / 2 - 0.15f })
        {
            // The two posts lean in opposite directions to form a frame under the beam.
            k.Box(k.H / 2, 0.2f, k.H, 0.2f, k.C, x, -k.D / 2 + 0.3f, new Vector3(-12, 0, 0));
            k.Box(k.H / 2, 0.2f, k.H, 0.2f, k.C, x, k.D / 2 - 0.3f, new Vector3(12, 0, 0));
        }
        k.Box(k.H, k.W, 0.2f, 0.2f, k.C);
        foreach (var x in new[] { -k.W * 0.22f, k.W * 0.22f })
        {
            // The ropes reach from 0.2 H, where the seat is, up to the beam at H.
            k.Box(k.H * 0.6f, 0.05f, k.H * 0.8f, 0.05f, Color.FromHex("#ADB5BD"), x - 0.35f);
            k.Box(k.H * 0.6f, 0.05f, k.H * 0.8f, 0.05f, Color.FromHex("#ADB5BD"), x + 0.35f);
            k.Box(k.H * 0.2f, 0.9f, 0.1f, 0.5f, k.C2, x);
        }
    }

    /// <summary>
    /// The mouth is at -z and the net at +z. The kind is solid, so the collider fills the whole
    /// goal.
    /// </summary>
    private static void Goal(Kit k)
    {
        foreach (var x in new[] { -k.W / 2, k.W / 2 }) k.Box(k.H / 2, 0.2f, k.H, 0.2f, k.C, x, -k.D / 2);
        k.Box(k.H, k.W + 0.2f, 0.2f, 0.2f, k.C, 0, -k.D / 2);
        // Box has no shader argument, so the shader is set on the returned object; the half alpha
        // of the net is meant for the transparent one.
        k.Box(k.H / 2, k.W, k.H, 0.05f, k.C2.WithAlpha(0.5f), 0, k.D / 2).GetComponent<MeshRenderer>().material.shader = ShaderKind.Transparent;
    }

    private static void CandyCane(Kit k)
    {
        // Six equal segments in alternating colours; at H = 3.2 each is about 0.53 high.
        for (int i = 0; i < 6; i++)
            k.Part(MeshKind.Cylinder, new(0, (i + 0.5f) * k.H / 6, 0), new(k.W * 0.5f, k.H / 6, k.D * 0.5f), i % 2 == 0 ? k.C : k.C2);
        // The ring has a fixed size and is turned 90 degrees about x to stand upright at the top.
        k.Part(MeshKind.Torus, new(0.3f, k.H, 0), new(0.8f, 0.25f, 0.8f), k.C2, euler: new Vector3(90, 0, 0));
    }

    /// <summary>
    /// Heights and the two parcels are fixed; W and D stretch the body and runners, and H changes
    /// only the collider.
    /// </summary>
    private static void Sleigh(Kit k)
    {
        k.Box(0.9f, k.W, 0.9f, k.D * 0.8f, k.C);
        k.Box(1.5f, k.W, 0.9f, 0.4f, k.C, 0, k.D * 0.38f);
        foreach (var x in new[] { -k.W / 2 + 0.2f, k.W / 2 - 0.2f }) k.Box(0.12f, 0.15f, 0.2f, k.D, k.C2, x);
        k.Box(1.5f, 1.2f, 0.8f, 1.0f, Color.FromHex("#06D6A0"), -0.5f, -0.6f);
        k.Box(1.6f, 0.9f, 1.0f, 0.9f, Color.FromHex("#118AB2"), 0.6f, 0.1f);
    }

    private static void Rug(Kit k)
    {
        k.Part(MeshKind.Cube, new(0, 0.02f, 0), new(k.W, 0.04f, k.D), k.C2, shadow: false);
        // The inner layer is raised by 0.01 so that its top does not coincide with the border's,
        // and is 0.4 smaller to leave a border of 0.2 on every side.
        k.Part(MeshKind.Cube, new(0, 0.03f, 0), new(k.W - 0.4f, 0.04f, k.D - 0.4f), k.C, shadow: false);
    }

    private static void RoundRug(Kit k)
    {
        k.Part(MeshKind.Cylinder, new(0, 0.02f, 0), new(k.W, 0.04f, k.D), k.C2, shadow: false);
        // The border is a share of the size here: at the default 3.5 the inner disc is 2.63
        // across.
        k.Part(MeshKind.Cylinder, new(0, 0.03f, 0), new(k.W * 0.75f, 0.04f, k.D * 0.75f), k.C, shadow: false);
    }

    private static void Sandbox(Kit k)
    {
        k.Part(MeshKind.Cube, new(0, 0.05f, 0), new(k.W - 0.3f, 0.1f, k.D - 0.3f), k.C, shadow: false);
        // The rims are centred on the edges, so half of their 0.3 lies outside W and D, and their
        // inner faces meet the sand, which is 0.3 smaller.
        foreach (var (x, z, w, d) in new[] { (0f, -k.D / 2, k.W, 0.3f), (0f, k.D / 2, k.W, 0.3f), (-k.W / 2, 0f, 0.3f, k.D), (k.W / 2, 0f, 0.3f, k.D) })
            k.Part(MeshKind.Cube, new(x, k.H / 2, z), new(w, k.H, d), k.C2, shadow: false);
    }

    /// <summary>
    /// The foot point is on the floor and the board's surface starts 1.4 above it, so at is given
    /// at floor level. Each layer is a little deeper than the one before, so it shows on both
    /// faces.
    /// </summary>
    private static void Board(Kit k)
    {
        k.Box(1.4f + k.H / 2, k.W + 0.2f, k.H + 0.2f, k.D, Color.FromHex("#8D6E63"));
        k.Box(1.4f + k.H / 2, k.W, k.H, k.D + 0.04f, k.C);
        k.Box(1.4f + k.H * 0.7f, k.W * 0.5f, 0.08f, k.D + 0.06f, k.C2, -k.W * 0.15f);
        k.Box(1.4f + k.H * 0.45f, k.W * 0.35f, 0.08f, k.D + 0.06f, k.C2, -k.W * 0.22f);
    }

    /// <summary>
    /// Built like the board, with the pane starting 1.2 above the foot point; the cross bars are
    /// deepest and so stand out from the pane.
    /// </summary>
    private static void Window(Kit k)
    {
        k.Box(1.2f + k.H / 2, k.W + 0.2f, k.H + 0.2f, k.D, k.C2);
        k.Box(1.2f + k.H / 2, k.W, k.H, k.D + 0.03f, k.C);
        k.Box(1.2f + k.H / 2, 0.1f, k.H, k.D + 0.05f, k.C2);
        k.Box(1.2f + k.H / 2, k.W, 0.1f, k.D + 0.05f, k.C2);
    }

    /// <summary>
    /// Decoration only: the kind is not solid, so Build gives it no collider.
    /// </summary>
    private static void Door(Kit k)
    {
        k.Box(k.H / 2, k.W, k.H, k.D, k.C);
        k.Part(MeshKind.Sphere, new(k.W * 0.35f, k.H * 0.48f, -k.D / 2 - 0.05f), new(0.2f, 0.2f, 0.15f), k.C2);
    }
}
