using Brawnix.Arena;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;

namespace Brawnix.Content;

/// <summary>A complete stage around an arena: the camera rig with its shake, the screen edges, the
/// weather, the backdrop effects and the far picture (the practice screen, screenshots and tests use it).</summary>
public sealed class PracticeStage
{
    /// <summary>Id of the practice arena's record.</summary>
    public const int ArenaId = 0;

    public required GameObject Rig { get; init; }
    public required WorldCamera Camera { get; init; }
    public required CameraShakeController Shake { get; init; }
    public required CreateEdge Edges { get; init; }
    public required WeatherSelector Weather { get; init; }
    public required ParticleColorChanger Backdrop { get; init; }
    public required Map Map { get; init; }
    /// <summary>The far picture behind the arena; it shows none until one is chosen.</summary>
    public required MapBackground Background { get; init; }

    /// <summary>Builds the stage around the arena <paramref name="arenaId"/> in <paramref name="scene"/>
    /// (the active scene when none is given), with or without the arena's hazards.</summary>
    public static PracticeStage Build(Scene? scene = null, int arenaId = ArenaId, bool hazards = true)
    {
        var rig = new GameObject("CameraRig", null, scene);
        var body = rig.AddComponent<RigidBody>();
        body.useGravity = false;
        var camera = new GameObject("Main Camera", rig).AddComponent<WorldCamera>();
        var shake = rig.AddComponent<CameraShakeController>();

        var edgesRoot = new GameObject("Edges", null, scene);
        var edges = edgesRoot.AddComponent<CreateEdge>();

        var backdropRoot = new GameObject("Backdrop", null, scene);
        var backdrop = new ParticleColorChanger();
        backdrop.allParticles = ParticlePresets.Backdrops(backdropRoot);
        backdrop.allGrads = ParticlePresets.BackdropGradients();
        backdropRoot.AddComponent(backdrop);

        var weatherRoot = new GameObject("Weather", null, scene);
        var weather = weatherRoot.AddComponent<WeatherSelector>();
        weather.Weather = ParticlePresets.Weather(weatherRoot);

        var background = BackdropArt.CreateBackground(backdropRoot);

        var map = ArenaBuilder.Build(arenaId, null, scene, hazards);
        return new PracticeStage { Rig = rig, Camera = camera, Shake = shake, Edges = edges, Weather = weather, Backdrop = backdrop, Map = map, Background = background };
    }
}
