/*
 * Catalogues the game's buildable templates so that a gallery or a test can list them, find one by
 * name and see which animations and sounds go with it. The catalogue is made on first access: Make
 * fills a list of entries holding delegates, and no model is built at that point. A model comes
 * into being when an entry's Template is first read, which reading States also does, since
 * StatesOf walks the built object's animators. The list, the name table and each template sit
 * behind Lazy fields, so later reads return the same objects and a change to a template is seen by
 * every reader.
 */
using Korvane.Game.Content.Effects;
using Korvane.Game.Content.Forms;
using Korvane.Game.Content.People;
using Korvane.Game.Content.Props;
using Korvane.Game.Content.Robots;
using Korvane.Game.Content.Vehicles;
using Korvane.Platform.Animation;
using Korvane.Platform.Objects;

namespace Korvane.Game.Content;

/// <summary>One template of the game's content: where it belongs, how to build it, what it can play.</summary>
public sealed record ContentEntry(string Category, string Name, Func<GameObject> Build, string[] Sounds)
{
    /// <summary>The template, built on first use and shared (clone it; do not change it).</summary>
    public GameObject Template => _template.Value;

    /// <summary>
    /// The default Lazy mode lets one thread run Build while others wait, and it also keeps an
    /// exception, so a builder that throws once throws again on each read. Record equality includes
    /// this field, so two entries made from equal arguments still compare as different.
    /// </summary>
    private readonly Lazy<GameObject> _template = new(Build);

    /// <summary>Every animation state of the template's animators, by layer, without repeats.</summary>
    public IReadOnlyList<string> States => ContentGallery.StatesOf(Template);
}

/// <summary>
/// Every template of the game's content by category, for the gallery and for tests: its name, its
/// builder, its animation states and the sounds that belong to it.
/// </summary>
public static class ContentGallery
{
    /// <summary>
    /// InCategory compares these strings exactly, so callers should pass the constants rather than
    /// retype the text.
    /// </summary>
    public const string RobotsCategory = "Robots";
    public const string VehiclesCategory = "Vehicles";
    public const string FormsCategory = "Forms";
    public const string PeopleCategory = "People";
    public const string CityVehiclesCategory = "City vehicles";
    public const string WeaponsCategory = "Weapons";
    public const string PickupsCategory = "Pickups";
    public const string EffectsCategory = "Effects";
    public const string MenuCategory = "Menu";

    /// <summary>
    /// Everything public here except StatesOf reads through this field, so the first such call pays
    /// for Make and the rest share its array.
    /// </summary>
    private static readonly Lazy<ContentEntry[]> All = new(Make);

    private static readonly Lazy<Dictionary<string, ContentEntry>> ByName = new(() =>
    {
        var table = new Dictionary<string, ContentEntry>(StringComparer.Ordinal);
        foreach (ContentEntry e in All.Value)
        {
            // TryAdd keeps the first entry when a name occurs twice, where Add would throw and
            // leave the table unusable. The later entry still shows in Entries, but Find cannot
            // reach it. Names are matched with case.
            table.TryAdd(e.Name, e);
        }

        return table;
    });

    public static IReadOnlyList<ContentEntry> Entries => All.Value;

    /// <summary>
    /// Categories come out in the order Make first adds them, not the order of the constants: Menu
    /// precedes City vehicles, for example. A category without entries does not appear.
    /// </summary>
    public static IEnumerable<string> Categories => All.Value.Select(e => e.Category).Distinct();

    /// <summary>The entry named <paramref name="name"/>, from a table made once (the gallery looks one up as it replays an effect).</summary>
    public static ContentEntry? Find(string name) => ByName.Value.GetValueOrDefault(name);

    /// <summary>
    /// The filter runs again on each enumeration, and an unknown category gives an empty sequence
    /// rather than an error.
    /// </summary>
    public static IEnumerable<ContentEntry> InCategory(string category) => All.Value.Where(e => e.Category == category);

    /// <summary>State names of every animator in <paramref name="model"/> (children too).</summary>
    public static IReadOnlyList<string> StatesOf(GameObject model)
    {
        var names = new List<string>();
        foreach (var animator in model.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            // An animator may have no controller assigned; it has no states to list, so the others
            // are still collected.
            if (animator.Controller is null)
            {
                continue;
            }

            foreach (var layer in animator.Controller.Layers)
            {
                foreach (var state in layer.States)
                {
                    // States such as an idle can recur across layers and animators. The linear
                    // search keeps the names in the order met, which a set would not promise.
                    if (!names.Contains(state.Name))
                    {
                        names.Add(state.Name);
                    }
                }
            }
        }

        return names;
    }

    /// <summary>
    /// The order of the additions is the order of Entries and of Categories, and it decides which
    /// entry Find returns for a repeated name.
    /// </summary>
    private static ContentEntry[] Make()
    {
        var list = new List<ContentEntry>();
        for (int i = 0; i < RobotSkins.Count; i++)
        {
            // A for loop has one variable for all its passes, and Build runs long after the loop
            // ends. Without this copy every robot would be built with skin RobotSkins.Count, one
            // past the last. The copies in the loops below do the same job.
            int skin = i;
            list.Add(new ContentEntry(RobotsCategory, $"Robot{skin}", () => RobotModel.Build(skin), ["RobotFootstep", "Punch", "JumpTakeOff", "JumpLand", "Death"]));
        }

        string[] vehicleNames = ["city bus", "sports car", "pickup truck", "police van"];
        for (int i = 0; i < 4; i++)
        {
            int robot = i;
            list.Add(new ContentEntry(VehiclesCategory, $"Vehicle{robot}", () => RoadVehicle.Build(robot), ["EngineLoop", "WindLoop", "Nitro"]));
        }

        for (int i = 0; i < 4; i++)
        {
            int robot = i;
            list.Add(new ContentEntry(FormsCategory, $"Transformation{robot}", () => TransformationModel.Build(robot), ["Transform"]));
        }

        list.Add(new ContentEntry(FormsCategory, "RobotToQuad", FreeRoamRigs.BuildCarRig, ["Transform"]));
        list.Add(new ContentEntry(FormsCategory, "RobotToGoat", FreeRoamRigs.BuildBullRig, ["Transform"]));
        list.Add(new ContentEntry(FormsCategory, "Lion", LionModel.Build, ["LionFootstepL", "LionFootstepR", "Roar", "Punch"]));
        list.Add(new ContentEntry(FormsCategory, "Bull", BullModel.Build, ["Cow"]));
        list.Add(new ContentEntry(FormsCategory, "Helicopter", HelicopterModel.Build, ["HelicopterRotor"]));
        list.Add(new ContentEntry(FormsCategory, "Plane", PlaneModel.Build, ["EngineLoop", "RocketLaunch"]));
        // Variant 0 goes without a number, so a lookup for "EnemySoldier0" finds nothing.
        list.Add(new ContentEntry(PeopleCategory, "EnemySoldier", () => PeopleModels.EnemySoldier(0), ["Gunshot1", "Death"]));
        list.Add(new ContentEntry(PeopleCategory, "EnemySoldier1", () => PeopleModels.EnemySoldier(1), ["Gunshot1", "Death"]));
        list.Add(new ContentEntry(PeopleCategory, "EnemyGunner", PeopleModels.EnemyGunner, ["Minigun", "Explosion"]));
        for (int i = 0; i < 3; i++)
        {
            int v = i;
            list.Add(new ContentEntry(PeopleCategory, $"Pedestrian{v}", () => PeopleModels.Pedestrian(v), [$"Civilian{v}"]));
        }

        list.Add(new ContentEntry(PeopleCategory, "Clown", PeopleModels.Clown, ["ClownReaction"]));
        list.Add(new ContentEntry(PeopleCategory, "Dog", PeopleModels.Dog, ["Dog"]));
        list.Add(new ContentEntry(PeopleCategory, "Cow", PeopleModels.Cow, ["Cow"]));
        list.Add(new ContentEntry(PeopleCategory, "Hen", () => PeopleModels.Hen(hidden: false), ["Hen"]));
        list.Add(new ContentEntry(MenuCategory, "MenuDisplay", PeopleModels.MenuDisplay, ["Transform", "Roar"]));
        for (int i = 0; i < 3; i++)
        {
            int v = i;
            // The civilian sound is picked by the same index as the pedestrians', so car 2 and
            // Pedestrian2 share "Civilian2".
            list.Add(new ContentEntry(CityVehiclesCategory, $"CivilianCar{v}", () => CityVehicles.Civilian(v), ["EngineLoop", $"Civilian{v}"]));
        }

        list.Add(new ContentEntry(CityVehiclesCategory, "EnemyJeep", () => CityVehicles.Enemy(0), ["Gunshot2", "Explosion"]));
        list.Add(new ContentEntry(CityVehiclesCategory, "EnemyTruck", () => CityVehicles.Enemy(1), ["RocketLaunch", "Explosion"]));
        for (int i = 0; i < 3; i++)
        {
            int v = i;
            list.Add(new ContentEntry(CityVehiclesCategory, $"Wreck{v}", () => CityVehicles.Wreck(v), []));
        }

        for (int i = 0; i < 3; i++)
        {
            int v = i;
            // The nested choice gives gun 0 "Gunshot0", gun 1 "Minigun" and gun 2 "RocketLaunch",
            // while the robot guns below take their number straight into the sound name.
            list.Add(new ContentEntry(WeaponsCategory, $"VehicleGun{v}", () => WeaponModels.VehicleGun(v), [v == 1 ? "Minigun" : v == 2 ? "RocketLaunch" : "Gunshot0", "Reload"]));
            list.Add(new ContentEntry(WeaponsCategory, $"RobotGun{v}", () => WeaponModels.RobotGun(v), [$"Gunshot{v}", "Reload"]));
        }

        foreach (string projectile in Projectiles.Names)
        {
            string p = projectile;
            // The sound follows from the name: any name containing "Beam" gets the laser, exactly
            // "Bullet" gets a gunshot, and the rest fall through to the rocket. A new projectile
            // therefore launches like a rocket unless it is named or handled otherwise.
            list.Add(new ContentEntry(WeaponsCategory, p, () => Projectiles.Build(p), p.Contains("Beam", StringComparison.Ordinal) ? ["Laser"] : p == "Bullet" ? ["Gunshot0"] : ["RocketLaunch"]));
        }

        foreach (string pickup in Pickups.Names)
        {
            string p = pickup;
            list.Add(new ContentEntry(PickupsCategory, p, () => Pickups.Build(p), [p == "Coin" ? "Coin" : p == "Checkpoint" ? "Checkpoint" : "Pickup"]));
        }

        foreach (string effect in EffectTemplates.Names)
        {
            string e = effect;
            // An effect other than "Explosion" is listed without a sound, as an empty array rather
            // than null.
            list.Add(new ContentEntry(EffectsCategory, e, () => EffectTemplates.Build(e), e == "Explosion" ? ["Explosion"] : []));
        }

        // These four have builder methods of their own, so they are added by hand after the named
        // templates.
        list.Add(new ContentEntry(EffectsCategory, "PunchImpact", PowerEffects.PunchImpact, ["GroundPound"]));
        list.Add(new ContentEntry(EffectsCategory, "ShockWave", PowerEffects.ShockWave, ["SonicBoom"]));
        list.Add(new ContentEntry(EffectsCategory, "SpikeBurst", PowerEffects.SpikeBurst, ["SpikesRumble"]));
        list.Add(new ContentEntry(EffectsCategory, "CrouchBlast", PowerEffects.CrouchBlast, ["CrouchBlast"]));

        return list.ToArray();
    }
}
