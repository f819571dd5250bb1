/*
 * Builds static scenery from primitives: a method hangs named parts under the given parent and
 * returns the prop's root object, so a caller only chooses place, size and colours. Props of
 * several primitives get a node at the given point, with their parts placed in that node's local
 * space; bush, hedge, rock and hill are a single primitive placed straight under the parent.
 * Primitive sizes are full extents, so a part centred at half its height rests on y = 0. The
 * methods keep no state between calls and can run in any order, but the flower bed draws from the
 * random source passed to it.
 */
using System.Numerics;
using Orla;
using Orla.Rendering;
using static Kesto.Vellora.Tools.content.ArtParts;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The props the themes are made of, each a small node of a few primitives standing on the ground at its
/// position (y = 0 is the ground). Props that face the track are built facing −z and turned by
/// <c>facing</c> degrees about y, so the same house serves both sides.
/// </summary>
internal static class SceneryProps
{
    /// <summary>The angle that turns a prop built facing −z towards the track from the side of <paramref name="z"/>.</summary>
    public static float FacingTrack(float z) => z > WorldLayout.TrackCenterZ ? 0f : 180f;

    /// <summary>A round tree; a far one (seen small, over the horizon) leaves out its second crown.</summary>
    public static SceneObject RoundTree(SceneObject parent, Vector3 at, float scale, Color trunk, Color leaf, Color leafDeep, bool far = false)
    {
        var tree = Node(parent, "Tree", at);
        // The scale sits on the node, whose origin is the ground point, so the parts below keep
        // unscaled measures and the trunk foot stays on the ground at any scale.
        tree.Transform.LocalScale = new Vector3(scale);
        Part(tree, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.38f, 1.6f, 0.38f), Lit(trunk));
        // The crown spans y 1.3 to 3.3 and so swallows the trunk's top at 1.6. A far tree has this
        // crown alone and gives it the deep tone; a near one keeps that tone for the second crown.
        Part(tree, "Crown", PrimitiveShape.Sphere, new Vector3(0f, 2.3f, 0f), new Vector3(2.2f, 2.0f, 2.2f), Lit(far ? leafDeep : leaf));
        if (!far)
            Part(tree, "CrownTop", PrimitiveShape.Sphere, new Vector3(-0.35f, 3.05f, 0.2f), new Vector3(1.3f, 1.2f, 1.3f), Lit(leafDeep));
        return tree;
    }

    /// <summary>A pine of two tiers (and a snow cap); a far one is one tall cone (and its cap).</summary>
    public static SceneObject Pine(SceneObject parent, Vector3 at, float scale, Color trunk, Color leaf, Color leafDeep, Color? snow = null,
        bool far = false)
    {
        var tree = Node(parent, "Pine", at);
        tree.Transform.LocalScale = new Vector3(scale);
        if (far)
        {
            // Centred at half its 3.4 height, the cone reaches the ground, so a far pine needs no
            // trunk. The snow below ends at the same tip (3.0 + 0.4 = 3.4) and is wider than the
            // cone where it starts, so it covers the tip.
            Part(tree, "Cone", PrimitiveShape.Cone, new Vector3(0f, 1.7f, 0f), new Vector3(1.9f, 3.4f, 1.9f), Lit(leafDeep));
            if (snow is { } cap)
                Part(tree, "Snow", PrimitiveShape.Cone, new Vector3(0f, 3.0f, 0f), new Vector3(0.72f, 0.8f, 0.72f), Lit(cap));
            return tree;
        }

        Part(tree, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.34f, 0.8f, 0.34f), Lit(trunk));
        // The tiers overlap: this one spans y 0.55 to 2.45, over the trunk's top at 0.8, and the
        // upper one 1.75 to 3.35. Moving one alone can open a gap. The tip stays close to the far
        // pine's 3.4.
        Part(tree, "Lower", PrimitiveShape.Cone, new Vector3(0f, 1.5f, 0f), new Vector3(2.1f, 1.9f, 2.1f), Lit(leafDeep));
        Part(tree, "Upper", PrimitiveShape.Cone, new Vector3(0f, 2.55f, 0f), new Vector3(1.5f, 1.6f, 1.5f), Lit(leaf));
        if (snow is { } white)
            Part(tree, "Snow", PrimitiveShape.Cone, new Vector3(0f, 3.05f, 0f), new Vector3(0.8f, 0.65f, 0.8f), Lit(white));
        return tree;
    }

    /// <summary>
    /// Builds a palm with a bent trunk of two cylinders, five drooping leaves and a clump of
    /// coconuts. The bend is fixed; lean only turns the whole palm about y, by 57 degrees per unit,
    /// and so picks the direction it bends in.
    /// </summary>
    public static SceneObject Palm(SceneObject parent, Vector3 at, float scale, float lean, Color trunk, Color leaf, Color leafDeep)
    {
        var palm = Node(parent, "Palm", at, new Vector3(0f, lean * 57f, 0f));
        palm.Transform.LocalScale = new Vector3(scale);
        // Negative turns about z tip the trunk towards +x. This piece ends near (0.4, 2.23), where
        // the steeper-leaning second piece begins, and that one ends near (0.9, 3.8), the point
        // the leaves spread from. Changing a length, angle or centre means working out the others
        // again.
        Part(palm, "Trunk", PrimitiveShape.Cylinder, new Vector3(0.2f, 1.1f, 0f), new Vector3(0.3f, 2.3f, 0.3f), Lit(trunk), new Vector3(0f, 0f, -10f));
        Part(palm, "TrunkTop", PrimitiveShape.Cylinder, new Vector3(0.62f, 3.0f, 0f), new Vector3(0.26f, 1.7f, 0.26f), Lit(trunk), new Vector3(0f, 0f, -20f));
        var top = new Vector3(0.9f, 3.8f, 0f);
        for (var i = 0; i < 5; i++)
        {
            // Leaves stand 72 degrees apart. For i = 1 the offset is about (0.23, 0, 0.71), which
            // is 0.75 out from the trunk's tip; half a leaf is 0.9 long, so its inner end reaches
            // past the tip and the leaves meet in the middle.
            var angle = i * 72f;
            var r = angle * OrlaMath.DegreesToRadians;
            var offset = new Vector3(MathF.Cos(r), 0f, MathF.Sin(r)) * 0.75f;
            // The leaf box is long along x. The turn of -angle about y points it along its offset,
            // since a positive turn about y would carry +x towards -z, and the -18 about z lowers
            // the outer end.
            Box(palm, "Leaf", top + offset + new Vector3(0f, -0.12f, 0f), new Vector3(1.8f, 0.08f, 0.5f), Lit(i % 2 == 0 ? leaf : leafDeep),
                new Vector3(0f, -angle, -18f));
        }

        Part(palm, "Coconuts", PrimitiveShape.Sphere, top + new Vector3(0f, -0.2f, 0f), new Vector3(0.4f), Lit(ArtPalette.WoodDark));
        return palm;
    }

    /// <summary>
    /// There is no node to carry the scale, so offset and size are both multiplied by it. At scale
    /// 1 the sphere spans y -0.1 to 0.8, slightly sunk so that it does not balance on a point. The
    /// returned object's origin is the sphere's centre, not the ground point.
    /// </summary>
    public static SceneObject Bush(SceneObject parent, Vector3 at, float scale, Color leaf)
    {
        var bush = Part(parent, "Bush", PrimitiveShape.Sphere, at + new Vector3(0f, 0.35f * scale, 0f), new Vector3(1.4f, 0.9f, 1.2f) * scale, Lit(leaf));
        return bush;
    }

    /// <summary>
    /// The length runs along x and there is no turn; the 0.45 lift is half the fixed height of 0.9.
    /// </summary>
    public static SceneObject Hedge(SceneObject parent, Vector3 at, float length, Color leaf) =>
        Box(parent, "Hedge", at + new Vector3(0f, 0.45f, 0f), new Vector3(length, 0.9f, 0.9f), Lit(leaf));

    /// <summary>
    /// The rock is bedded 0.15 times its scale into the ground. Its turn about y also comes from
    /// the scale, 20 degrees at 0.5 and 40 at 1, so rocks of different sizes do not line up, while
    /// equal sizes share one angle.
    /// </summary>
    public static SceneObject Rock(SceneObject parent, Vector3 at, float scale, Color stone) =>
        Part(parent, "Rock", PrimitiveShape.Sphere, at + new Vector3(0f, 0.2f * scale, 0f), new Vector3(1.2f, 0.7f, 0.9f) * scale, Lit(stone),
            new Vector3(0f, scale * 40f, 0f));

    /// <summary>
    /// Walls and roof follow the size, but door and windows have fixed measures. The windows sit
    /// 0.3 of the width from the middle, so below a width of about 2.67 they run into the door. A
    /// snow colour replaces the roof colour on the roof only; the chimney keeps the plain one.
    /// </summary>
    public static SceneObject House(SceneObject parent, Vector3 at, Vector3 size, float facing, Color wall, Color roof, Color door,
        Color window, bool chimney = false, Color? roofSnow = null, bool litWindows = false)
    {
        // Built with its front towards −z; the roof is a box turned 45° about x, half sunk into the walls.
        var house = Node(parent, "House", at, new Vector3(0f, facing, 0f));
        Box(house, "Walls", new Vector3(0f, size.Y / 2f, 0f), size, Lit(wall));
        // A square turned 45 degrees is as wide as its diagonal, 1.414 times its side, so 0.74 of
        // the depth gives about 1.05 of it: eaves just past the walls. For a depth of 3 the side
        // is 2.22, the diagonal 3.14 and the ridge 1.57 above the walls.
        var span = size.Z * 0.74f;
        Box(house, "Roof", new Vector3(0f, size.Y, 0f), new Vector3(size.X + 0.5f, span, span), Lit(roofSnow ?? roof), new Vector3(45f, 0f, 0f));
        // The front face is at -size.Z / 2. Centred 0.03 before it and 0.08 thick, the door is
        // sunk 0.01 into the wall and stands out 0.07, so no two faces share a plane and flicker.
        // The windows do the same.
        Box(house, "Door", new Vector3(0f, 0.65f, -size.Z / 2f - 0.03f), new Vector3(0.8f, 1.3f, 0.08f), Lit(door));
        // Lit windows glow a little, so that a snowy village looks warm inside.
        var windowMaterial = litWindows ? Glow(window, ArtPalette.Darker(window, 0.55f)) : Lit(window);
        Box(house, "Window", new Vector3(-size.X * 0.3f, size.Y * 0.58f, -size.Z / 2f - 0.03f), new Vector3(0.8f, 0.75f, 0.08f), windowMaterial);
        Box(house, "Window", new Vector3(size.X * 0.3f, size.Y * 0.58f, -size.Z / 2f - 0.03f), new Vector3(0.8f, 0.75f, 0.08f), windowMaterial);
        // The chimney stands behind the ridge with its foot buried in the slope. Its height is
        // fixed while the roof grows with the depth, so a deeper house shows less of it.
        if (chimney)
            Box(house, "Chimney", new Vector3(size.X * 0.28f, size.Y + span * 0.45f, size.Z * 0.12f), new Vector3(0.45f, 1.1f, 0.45f), Lit(roof));
        return house;
    }

    /// <summary>
    /// The size must be taller than the 1.2 shopfront, or the floor height is not positive. With
    /// zero floors the loop adds no windows and the infinite floor height goes unused.
    /// </summary>
    public static SceneObject Tower(SceneObject parent, Vector3 at, Vector3 size, float facing, Color wall, Color trim, Color window, int floors)
    {
        // A city block: walls, a band of windows per floor on the side facing the track, a roof rim.
        var tower = Node(parent, "Building", at, new Vector3(0f, facing, 0f));
        Box(tower, "Walls", new Vector3(0f, size.Y / 2f, 0f), size, Lit(wall));
        Box(tower, "Roof", new Vector3(0f, size.Y + 0.15f, 0f), new Vector3(size.X + 0.3f, 0.3f, size.Z + 0.3f), Lit(trim));
        var band = Lit(window);
        // Floors share the height above the shopfront. A size.Y of 7.2 with 4 floors gives 1.5
        // each, so bands 0.675 high are centred at 1.6, 3.1, 4.6 and 6.1.
        var floorHeight = (size.Y - 1.2f) / floors;
        for (var f = 0; f < floors; f++)
            Box(tower, "Windows", new Vector3(0f, 1.6f + f * floorHeight, -size.Z / 2f - 0.03f), new Vector3(size.X * 0.8f, floorHeight * 0.45f, 0.08f), band);
        // Stands out 0.1 from the wall against the windows' 0.07, so it covers the lower edge of
        // the first band where tall floors make the two overlap.
        Box(tower, "Shopfront", new Vector3(0f, 0.6f, -size.Z / 2f - 0.05f), new Vector3(size.X * 0.9f, 1.2f, 0.1f), Lit(trim));
        return tower;
    }

    /// <summary>
    /// The parts are stacked by height: pole to 3, light from 2.94 to 3.36, cap just above it. A
    /// taller pole means moving the other two. The shape is round, so no facing is needed.
    /// </summary>
    public static SceneObject Lamp(SceneObject parent, Vector3 at, Color pole, Color glow)
    {
        var lamp = Node(parent, "Lamp", at);
        Part(lamp, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(0.14f, 3f, 0.14f), Lit(pole));
        Part(lamp, "Light", PrimitiveShape.Sphere, new Vector3(0f, 3.15f, 0f), new Vector3(0.42f), Glow(glow, ArtPalette.Darker(glow, 0.35f)));
        Part(lamp, "Cap", PrimitiveShape.Cylinder, new Vector3(0f, 3.42f, 0f), new Vector3(0.5f, 0.1f, 0.5f), Lit(pole));
        return lamp;
    }

    /// <summary>
    /// Only the -x end has a post, so runs set end to end along x, one length apart, do not double
    /// their posts. The last run of a row ends in bare rails.
    /// </summary>
    public static SceneObject FenceRun(SceneObject parent, Vector3 at, float length, Color post, Color rail)
    {
        var fence = Node(parent, "Fence", at);
        Box(fence, "Post", new Vector3(-length / 2f + 0.1f, 0.5f, 0f), new Vector3(0.16f, 1f, 0.16f), Lit(post));
        Box(fence, "Rail", new Vector3(0f, 0.75f, 0f), new Vector3(length, 0.12f, 0.08f), Lit(rail));
        Box(fence, "Rail", new Vector3(0f, 0.4f, 0f), new Vector3(length, 0.12f, 0.08f), Lit(rail));
        return fence;
    }

    /// <summary>
    /// The back is on the +z side, so a sitter looks towards -z before the turn by facing. One
    /// block serves as the legs and meets the seat's underside at 0.4.
    /// </summary>
    public static SceneObject Bench(SceneObject parent, Vector3 at, float facing, Color wood, Color iron)
    {
        var bench = Node(parent, "Bench", at, new Vector3(0f, facing, 0f));
        Box(bench, "Seat", new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.1f, 0.5f), Lit(wood));
        Box(bench, "Back", new Vector3(0f, 0.8f, 0.24f), new Vector3(1.8f, 0.35f, 0.08f), Lit(wood));
        Box(bench, "Legs", new Vector3(0f, 0.2f, 0f), new Vector3(1.5f, 0.4f, 0.4f), Lit(iron));
        return bench;
    }

    /// <summary>
    /// The flower list must not be empty, as its count is used as a divisor.
    /// </summary>
    public static SceneObject FlowerBed(SceneObject parent, Vector3 at, Color leaf, IReadOnlyList<Color> flowers, ArtRandom random)
    {
        // A low round bush with flower heads poking out of its top.
        var bed = Node(parent, "FlowerBed", at);
        Part(bed, "Leaves", PrimitiveShape.Sphere, new Vector3(0f, 0.22f, 0f), new Vector3(2.4f, 0.7f, 1.1f), Lit(leaf));
        // Flowers stand at x -0.6, 0 and 0.6. Each asks for height, depth and then colour; adding
        // or reordering these calls can change whatever is later drawn from the same random
        // source. The remainder wraps the colour index: with 3 colours, i = 2 and a drawn 2 give 4
        // % 3 = 1.
        for (var i = 0; i < 3; i++)
            Part(bed, "Flower", PrimitiveShape.Sphere, new Vector3(-0.6f + i * 0.6f, 0.5f + random.Range(0f, 0.08f), random.Range(-0.25f, 0.25f)),
                new Vector3(0.34f, 0.26f, 0.34f), Lit(flowers[(i + random.Index(flowers.Count)) % flowers.Count]));
        return bed;
    }

    /// <summary>
    /// The point is the centre of the largest puff, so its y is the cloud's height in the sky. The
    /// caller passes a finished material rather than a colour, and can use one for many clouds.
    /// </summary>
    public static SceneObject Cloud(SceneObject parent, Vector3 at, float scale, Material white)
    {
        var cloud = Node(parent, "Cloud", at);
        cloud.Transform.LocalScale = new Vector3(scale);
        Part(cloud, "Puff", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(4.2f, 2.4f, 2.6f), white);
        Part(cloud, "Puff", PrimitiveShape.Sphere, new Vector3(1.7f, 0.6f, 0.2f), new Vector3(3f, 2.4f, 2.2f), white);
        Part(cloud, "Puff", PrimitiveShape.Sphere, new Vector3(-1.8f, -0.1f, -0.1f), new Vector3(2.6f, 1.7f, 2f), white);
        return cloud;
    }

    public static SceneObject Umbrella(SceneObject parent, Vector3 at, Color canopy, Color pole, Color towel)
    {
        var umbrella = Node(parent, "Umbrella", at);
        Part(umbrella, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.08f, 2.2f, 0.08f), Lit(pole));
        Part(umbrella, "Canopy", PrimitiveShape.Cone, new Vector3(0f, 2.3f, 0f), new Vector3(2.4f, 0.7f, 2.4f), Lit(canopy));
        // Lies 0.005 clear of the ground, so that the two surfaces do not flicker.
        Box(umbrella, "Towel", new Vector3(0.9f, 0.02f, 0.3f), new Vector3(1.6f, 0.03f, 0.8f), Lit(towel), new Vector3(0f, 20f, 0f));
        return umbrella;
    }

    public static SceneObject BeachBall(SceneObject parent, Vector3 at, Color a, Color b)
    {
        // Lifts the node by the ball's radius, so the returned origin is the ball's centre, unlike
        // props whose node stands on the ground.
        var ball = Node(parent, "BeachBall", at + new Vector3(0f, 0.3f, 0f));
        Part(ball, "Ball", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.6f), Lit(a));
        // Slightly wider than the ball (0.62 against 0.6), or it would be hidden inside. The
        // quarter turn about z lays the cylinder's axis along x, so the band runs upright round
        // the ball.
        Part(ball, "Band", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.62f, 0.2f, 0.62f), Lit(b), new Vector3(0f, 0f, 90f));
        return ball;
    }

    public static SceneObject SandCastle(SceneObject parent, Vector3 at, Color sand, Color flag)
    {
        var castle = Node(parent, "SandCastle", at);
        Box(castle, "Keep", new Vector3(0f, 0.3f, 0f), new Vector3(1.2f, 0.6f, 1.2f), Lit(sand));
        // The cones start at 0.55, just inside the keep's top at 0.6, on two opposite corners.
        Part(castle, "Tower", PrimitiveShape.Cone, new Vector3(-0.45f, 0.85f, -0.45f), new Vector3(0.5f, 0.6f, 0.5f), Lit(sand));
        Part(castle, "Tower", PrimitiveShape.Cone, new Vector3(0.45f, 0.85f, 0.45f), new Vector3(0.5f, 0.6f, 0.5f), Lit(sand));
        Box(castle, "Flag", new Vector3(0f, 0.95f, 0f), new Vector3(0.04f, 0.3f, 0.3f), Lit(flag));
        return castle;
    }

    /// <summary>
    /// The point lies on the water surface: the float spans y -0.25 to 0.45, so its lower part is
    /// under water.
    /// </summary>
    public static SceneObject Buoy(SceneObject parent, Vector3 at, Color a, Color b)
    {
        var buoy = Node(parent, "Buoy", at);
        Part(buoy, "Float", PrimitiveShape.Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(0.8f, 0.7f, 0.8f), Lit(a));
        Part(buoy, "Band", PrimitiveShape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.84f, 0.2f, 0.84f), Lit(b));
        return buoy;
    }

    public static SceneObject Boat(SceneObject parent, Vector3 at, Color hull, Color sail)
    {
        var boat = Node(parent, "Boat", at);
        Box(boat, "Hull", new Vector3(0f, 0.2f, 0f), new Vector3(3.2f, 0.6f, 1.2f), Lit(hull));
        Part(boat, "Mast", PrimitiveShape.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(0.1f, 2.6f, 0.1f), Lit(ArtPalette.WoodDark));
        // A cone flattened to 0.12 along z reads as a triangular sail. Half its 1.1 width equals
        // its x offset, so its rear corner meets the mast's centre line.
        Part(boat, "Sail", PrimitiveShape.Cone, new Vector3(0.55f, 1.7f, 0f), new Vector3(1.1f, 2.3f, 0.12f), Lit(sail));
        return boat;
    }

    public static SceneObject Mushroom(SceneObject parent, Vector3 at, float scale, Color cap, Color stem)
    {
        var mushroom = Node(parent, "Mushroom", at);
        mushroom.Transform.LocalScale = new Vector3(scale);
        Part(mushroom, "Stem", PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.6f, 0.3f), Lit(stem));
        Part(mushroom, "Cap", PrimitiveShape.Sphere, new Vector3(0f, 0.62f, 0f), new Vector3(0.9f, 0.5f, 0.9f), Lit(cap));
        // A single flat sphere in the stem colour, which breaks through the top of the cap as a
        // pale patch towards -z.
        Part(mushroom, "Spots", PrimitiveShape.Sphere, new Vector3(-0.12f, 0.8f, -0.2f), new Vector3(0.5f, 0.2f, 0.4f), Lit(stem));
        return mushroom;
    }

    public static SceneObject Stump(SceneObject parent, Vector3 at, Color bark, Color ring)
    {
        var stump = Node(parent, "Stump", at);
        Part(stump, "Bark", PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.8f, 0.6f, 0.8f), Lit(bark));
        // Sunk 0.005 into the bark and narrower than it, so a rim of bark stays visible around the
        // cut.
        Part(stump, "Ring", PrimitiveShape.Cylinder, new Vector3(0f, 0.61f, 0f), new Vector3(0.66f, 0.03f, 0.66f), Lit(ring));
        return stump;
    }

    public static SceneObject Snowman(SceneObject parent, Vector3 at, float facing, Color snow, Color scarf)
    {
        var snowman = Node(parent, "Snowman", at, new Vector3(0f, facing, 0f));
        Part(snowman, "Base", PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(1.1f), Lit(snow));
        Part(snowman, "Middle", PrimitiveShape.Sphere, new Vector3(0f, 1.25f, 0f), new Vector3(0.8f), Lit(snow));
        Part(snowman, "Head", PrimitiveShape.Sphere, new Vector3(0f, 1.85f, 0f), new Vector3(0.58f), Lit(snow));
        // Hides the joint where the head, from 1.56, sinks into the middle ball, which ends at
        // 1.65.
        Part(snowman, "Scarf", PrimitiveShape.Cylinder, new Vector3(0f, 1.58f, 0f), new Vector3(0.62f, 0.14f, 0.62f), Lit(scarf));
        Part(snowman, "Hat", PrimitiveShape.Cylinder, new Vector3(0f, 2.2f, 0f), new Vector3(0.42f, 0.4f, 0.42f), Lit(ArtPalette.Ink));
        // The -90 turn about x points the cone's tip to -z, the snowman's front. Its base lies at
        // z -0.21, inside the head's radius of 0.29.
        Part(snowman, "Nose", PrimitiveShape.Cone, new Vector3(0f, 1.85f, -0.36f), new Vector3(0.1f, 0.3f, 0.1f), Lit(ArtPalette.Orange), new Vector3(-90f, 0f, 0f));
        return snowman;
    }

    public static SceneObject TrafficLight(SceneObject parent, Vector3 at, float facing)
    {
        var light = Node(parent, "TrafficLight", at, new Vector3(0f, facing, 0f));
        Part(light, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(0.16f, 3.2f, 0.16f), Lit(ArtPalette.InkSoft));
        Box(light, "Box", new Vector3(0f, 3.5f, 0f), new Vector3(0.5f, 1.3f, 0.4f), Lit(ArtPalette.Ink));
        // Only red uses a glowing material; amber and green are darkened, so the light shows a
        // fixed stop. The lamps are centred on the box's front face at z -0.2 and show as half
        // domes.
        Part(light, "Red", PrimitiveShape.Sphere, new Vector3(0f, 3.9f, -0.2f), new Vector3(0.28f), Glow(ArtPalette.Negative, ArtPalette.Darker(ArtPalette.Negative, 0.3f)));
        Part(light, "Amber", PrimitiveShape.Sphere, new Vector3(0f, 3.5f, -0.2f), new Vector3(0.28f), Lit(ArtPalette.Darker(ArtPalette.Yellow, 0.5f)));
        Part(light, "Green", PrimitiveShape.Sphere, new Vector3(0f, 3.1f, -0.2f), new Vector3(0.28f), Lit(ArtPalette.Darker(ArtPalette.Positive, 0.5f)));
        return light;
    }

    public static SceneObject Goal(SceneObject parent, Vector3 at, Color frame)
    {
        var goal = Node(parent, "Goal", at);
        Part(goal, "Post", PrimitiveShape.Cylinder, new Vector3(-1.8f, 1f, 0f), new Vector3(0.15f, 2f, 0.15f), Lit(frame));
        Part(goal, "Post", PrimitiveShape.Cylinder, new Vector3(1.8f, 1f, 0f), new Vector3(0.15f, 2f, 0.15f), Lit(frame));
        // The 3.75 length is the 3.6 between post centres plus one post thickness, so the bar ends
        // flush with their outer sides.
        Box(goal, "Bar", new Vector3(0f, 2f, 0f), new Vector3(3.75f, 0.15f, 0.15f), Lit(frame));
        return goal;
    }

    public static SceneObject FlagPole(SceneObject parent, Vector3 at, Color flag)
    {
        var pole = Node(parent, "FlagPole", at);
        Part(pole, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 3f, 0f), new Vector3(0.12f, 6f, 0.12f), Lit(ArtPalette.WarmWhite));
        // The near edge is at x 0.05, inside the pole's radius of 0.06, so no gap shows.
        Box(pole, "Flag", new Vector3(0.75f, 5.4f, 0f), new Vector3(1.4f, 0.9f, 0.05f), Lit(flag));
        return pole;
    }

    public static SceneObject Swing(SceneObject parent, Vector3 at, float facing, Color frame, Color seat)
    {
        // Two A-frames joined by a bar along x, two seats hanging from it.
        var swing = Node(parent, "Swing", at, new Vector3(0f, facing, 0f));
        foreach (var x in new[] { -1.5f, 1.5f })
        {
            // Opposite tilts of 22 degrees bring the tops of both legs to about z = 0 at y 2.07,
            // inside the bar, while the feet stand about 0.83 out on either side. Height, tilt and
            // z offset must change together.
            Box(swing, "Leg", new Vector3(x, 1.05f, -0.42f), new Vector3(0.12f, 2.2f, 0.12f), Lit(frame), new Vector3(22f, 0f, 0f));
            Box(swing, "Leg", new Vector3(x, 1.05f, 0.42f), new Vector3(0.12f, 2.2f, 0.12f), Lit(frame), new Vector3(-22f, 0f, 0f));
        }

        Box(swing, "Bar", new Vector3(0f, 2.1f, 0f), new Vector3(3.3f, 0.14f, 0.14f), Lit(frame));
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            // One thin panel stands for both ropes of a seat, from the bar's centre at 2.1 down to
            // 0.6, just inside the seat.
            Box(swing, "Ropes", new Vector3(x, 1.35f, 0f), new Vector3(0.5f, 1.5f, 0.03f), Lit(ArtPalette.InkSoft));
            Box(swing, "Seat", new Vector3(x, 0.58f, 0f), new Vector3(0.6f, 0.08f, 0.36f), Lit(seat));
        }

        return swing;
    }

    public static SceneObject Stand(SceneObject parent, Vector3 at, float facing, Color frame, IReadOnlyList<Color> seats)
    {
        // Spectator steps beside the running track, built along x, rising away from the track (+z).
        var stand = Node(parent, "Stand", at, new Vector3(0f, facing, 0f));
        // The centre rises by half of what the height gains, so the steps stay on the ground with
        // tops at 0.6, 1.6 and 2.6. Colours wrap when there are fewer than three, but an empty
        // list fails on the remainder.
        for (var i = 0; i < 3; i++)
            Box(stand, "Step", new Vector3(0f, 0.3f + i * 0.5f, i * 0.9f), new Vector3(8f, 0.6f + i * 1.0f, 0.9f), Lit(seats[i % seats.Count]));
        Box(stand, "Back", new Vector3(0f, 1.5f, 2.75f), new Vector3(8.2f, 3f, 0.3f), Lit(frame));
        return stand;
    }

    /// <summary>
    /// The point is the centre, with no lift: at y = 0 half the hill is below ground and only
    /// size.Y / 2 shows.
    /// </summary>
    public static SceneObject Hill(SceneObject parent, Vector3 at, Vector3 size, Color color) =>
        Part(parent, "Hill", PrimitiveShape.Sphere, at, size, Lit(color));

    public static SceneObject Hut(SceneObject parent, Vector3 at, float facing, Color stripe, Color white)
    {
        var hut = Node(parent, "Hut", at, new Vector3(0f, facing, 0f));
        Box(hut, "Walls", new Vector3(0f, 1.1f, 0f), new Vector3(2f, 2.2f, 2f), Lit(white));
        Box(hut, "Stripe", new Vector3(0f, 1.1f, -1.01f), new Vector3(0.7f, 2.2f, 0.04f), Lit(stripe));
        // The turned 1.5 square has a diagonal of 2.12, just over the walls' depth of 2, and puts
        // the ridge at about 3.36.
        Box(hut, "Roof", new Vector3(0f, 2.3f, 0f), new Vector3(2.4f, 1.5f, 1.5f), Lit(stripe), new Vector3(45f, 0f, 0f));
        return hut;
    }
}
