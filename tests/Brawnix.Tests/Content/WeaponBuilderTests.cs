/*
 * Spawns guns from the shipped weapon records into a throwaway combat world and compares the
 * resulting objects with what the records promise. The pistol is checked against literal numbers,
 * the whole catalogue against its silhouettes and against a short physics run, and flame guns by
 * comparing the blast's box with the particles that are drawn. The theories take weapon ids from
 * the shipped list, and an id must also be the weapon's index in that list, because some tests
 * look the record up by position.
 */
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Scenarios;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Brawnix.Tests.Combat;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Content;

/// <summary>
/// Test classes that share an xUnit collection do not run in parallel with one another, which
/// matters because the engine and the shipped content are reached through static members.
/// </summary>
[Collection("Engine")]
public class WeaponBuilderTests
{
    [Fact]
    public void The_pistol_record_builds_the_pistol_the_game_had()
    {
        // No frame is run after the spawn, so the numbers below are the ones the builder wrote,
        // before gravity or contacts could move anything.
        using var world = new CombatWorld(floor: false);
        var gun = WeaponPrefabs.SpawnPistol(world.Scene, Vector2.Zero);
        var root = gun.gameObject;

        var body = root.GetComponent<RigidBody>()!;
        Assert.Equal(1.2f, body.mass);
        Assert.Equal(0.5f, body.drag);
        var slide = root.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector2(0.42f, 0.1f), slide.size);
        Assert.Equal(new Vector2(0.13f, 0.03f), slide.offset);
        var grip = root.FindDescendant("Grip")!;
        Assert.Equal(new Vector2(-0.02f, -0.08f), grip.transform.LocalPosition);
        // Rotations on transforms are in radians: the grip's tilt of -12 degrees is stored as
        // about -0.209.
        Assert.Equal(MathHelper.ToRadians(-12f), grip.transform.LocalRotation);
        Assert.Equal(new Vector2(0.09f, 0.17f), grip.GetComponent<BoxCollider>()!.size);
        Assert.Equal(2, gun.cols.Length);
        Assert.Equal(new Vector2(0.41f, 0.01f), gun.muzzleTransform!.LocalPosition);
        Assert.Equal(CharacterStayInDimension.Type.position, root.GetComponent<CharacterStayInDimension>()!.type);

        var shapes = new List<ShapeRenderer>();
        gun.visual!.gameObject.GetComponentsInChildren(shapes);
        Assert.Equal([ShapeKind.Box, ShapeKind.Box, ShapeKind.Polygon, ShapeKind.Box], shapes.Select(s => s.shape));
        // Sorting orders count up from 100 in part order, so part 2, the polygon, gets 102.
        // Reordering the silhouette changes which part covers which.
        Assert.Equal([100, 101, 102, 103], shapes.Select(s => s.sortingOrder));
        Assert.All(shapes, s => Assert.Equal((SortingLayers.Top, MatchRules.DefaultGunColor), (s.sortingLayerName, s.color)));
        Assert.Equal(new Vector2(0.42f, 0.1f), shapes[0].size);
        Assert.Equal(4, shapes[2].points.Length);
        // The loose scale sits on the root's transform, so the sizes and offsets compared above
        // are local values and do not include it.
        Assert.Equal(CharacterFighting.LooseScale, root.transform.LocalScale.X);
    }

    /// <summary>Every gun is drawn with the parts of its record, in order: a box keeps its size and
    /// corner, a circle its diameter, a polygon its corners.</summary>
    [Theory]
    [MemberData(nameof(CatalogueIds))]
    public void Every_catalogue_gun_is_drawn_with_the_parts_of_its_silhouette(int id)
    {
        using var world = new CombatWorld(floor: false);
        var record = WeaponPrefabs.Record(id);
        var gun = WeaponPrefabs.Spawn(world.Scene, id, Vector2.Zero);
        var shapes = new List<ShapeRenderer>();
        gun.visual!.gameObject.GetComponentsInChildren(shapes);
        // The counts must agree before the loop, which pairs part i of the record with renderer i
        // and would otherwise miss surplus parts.
        Assert.Equal(record.body.silhouette.Count, shapes.Count);
        for (int i = 0; i < shapes.Count; i++)
        {
            var part = record.body.silhouette[i];
            var s = shapes[i];
            switch (part.shape)
            {
                case "circle":
                    Assert.Equal(ShapeKind.Circle, s.shape);
                    // A circle uses just the first size entry, its diameter, and its place is
                    // carried by the child's transform.
                    Assert.Equal(part.size[0], s.size.X);
                    Assert.Equal(new Vector2(part.at[0], part.at[1]), s.transform.LocalPosition);
                    break;
                case "box":
                    Assert.Equal((ShapeKind.Box, new Vector2(part.size[0], part.size[1]), part.corner), (s.shape, s.size, s.cornerRadius));
                    break;
                // Any shape name other than circle or box is expected to come out as a polygon;
                // its corners are compared by number, not by position.
                default:
                    Assert.Equal(ShapeKind.Polygon, s.shape);
                    Assert.Equal(part.points.Length, s.points.Length);
                    break;
            }
        }
    }

    public static TheoryData<int> CatalogueIds => new(Enumerable.Range(0, GameContent.Shipped.Weapons.Count));

    /// <summary>Every gun the catalogue can spawn works as a physics object: dropped, it comes to rest
    /// on the ground; handed to a standing fighter, it stays in the right hand and the fighter stays up.</summary>
    [Theory]
    [MemberData(nameof(CatalogueIds))]
    public void Every_catalogue_gun_rests_on_the_ground_and_stays_in_a_fighters_hand(int id)
    {
        using var world = new CombatWorld();
        // The loose gun is dropped 4 units to the side, clear of the fighter, so both halves of
        // the test can share one run of 2.5 seconds.
        var loose = WeaponPrefabs.Spawn(world.Scene, id, new Vector2(4f, 1.5f));
        var hub = world.Fighter();
        var held = WeaponPrefabs.Spawn(world.Scene, id, new Vector2(0.5f, 1f));
        var fighting = CombatStage.Fighting(hub);
        fighting.PickupWeapon(held, true);
        world.W.Seconds(2.5f);

        Assert.Equal(id, loose.id);
        // At rest means the gun's origin is at most 0.4 above the ground and its spin below 0.5; a
        // gun that fell through the floor would give a negative height.
        Assert.InRange(loose.transform.Position.Y, 0f, 0.4f);
        Assert.InRange(MathF.Abs(loose.body!.angularVelocity), 0f, 0.5f);
        Assert.Same(hub, held.owner);
        Assert.InRange(Vector2.Distance(held.transform.Position, fighting.rightHand!.transform.Position), 0f, 0.15f);
        Assert.InRange(hub.headTransform!.Position.Y, 1.3f, 2.2f);
    }

    /// <summary>
    /// Flame guns are the active weapons whose beam array is empty. The property pattern also drops
    /// a weapon with no active block, since null does not match it.
    /// </summary>
    public static TheoryData<int> FlameGuns => new(GameContent.Shipped.Weapons
        .Where(w => w.attackType == WeaponAttackType.Active && w.active is { beam.Length: 0 }).Select(w => w.id));

    [Theory]
    [MemberData(nameof(FlameGuns))]
    public void A_flame_burns_as_far_as_it_is_seen(int id)
    {
        // the blast's box runs from the muzzle to where the flame's particles fade out: a fighter the
        // flame is drawn over burns, one past its tip does not
        using var world = new CombatWorld(floor: false, gravity: false);
        var gun = WeaponBuilder.Spawn(world.Scene, GameContent.Shipped.Weapons[id], Vector2.Zero);
        gun.SetScale(1f);                          // as held (a loose gun is drawn larger)
        world.W.Frames(1);
        var box = gun.activeObject!.GetComponent<BoxCollider>()!;
        var muzzle = gun.muzzleTransform!.Position;
        // Signed distance from the muzzle along the barrel; sideways spread drops out. With a
        // barrel of length 1, a particle 1.5 ahead and 0.3 to the side counts as 1.5.
        float Along(Vector2 p) => Vector2.Dot(p - muzzle, gun.Barrel);
        // Half the length back from the centre gives the near edge: a box 2 long centred 1 ahead
        // spans 0 to 2. The size is a local value, so this holds only at the scale of 1 set above.
        float boxNear = Along(box.transform.Position) - box.size.X / 2f, boxFar = boxNear + box.size.X;

        var flame = gun.activeObject.GetComponent<Flame>()!.particles!;
        flame.Play();
        float tip = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            world.W.Frames(1);
            // The maximum is kept over all 60 frames because particles come and go, and a single
            // frame could miss the farthest point reached.
            for (int i = 0; i < flame.particleCount; i++) tip = MathF.Max(tip, Along(flame.GetParticlePosition(i)));
        }

        Assert.InRange(boxNear, -0.05f, 0.05f);
        // The box may stop short of the visible tip by up to a quarter but not pass it: with a tip
        // at 2, its far edge must lie between 1.5 and 2.
        Assert.InRange(boxFar, 0.75f * tip, tip);
    }
}
