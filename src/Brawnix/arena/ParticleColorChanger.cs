using Brawnix.Platform;
using Brawnix.Platform.Rendering;

namespace Brawnix.Arena;

/// <summary>
/// The drifting particles behind the arena: one effect of <see cref="allParticles"/> shows at a
/// time, tinted by one gradient of <see cref="allGrads"/>. Both lists are shuffled once at start;
/// each arena spawn moves on to the next effect and the next gradient, each wrapping at its own count.
/// </summary>
public sealed class ParticleColorChanger : Component
{
    /// <summary>Alternative backdrop effects, built from the effects file's backdrop presets.</summary>
    public List<ParticleSystem> allParticles = new();
    /// <summary>Start colours for the active effect (each particle takes a random point of it), from the
    /// effects file's backdrop gradients.</summary>
    public List<ColorGradient> allGrads = new();
    public int activeBG = -1;
    public int activeColor = -1;
    public bool isInit;

    protected internal override void Start()
    {
        Init();
        SetParticleAndColor();
    }

    public void Init()
    {
        GameUtils.Shuffle(allParticles);
        GameUtils.Shuffle(allGrads);
        isInit = true;
    }

    /// <summary>Shows the next effect in the next gradient. With no effects it does nothing; with no
    /// gradients the effect keeps its own colour.</summary>
    public void SetParticleAndColor()
    {
        int effects = allParticles.Count;
        if (effects == 0) return;
        activeBG = activeBG + 1 >= effects ? 0 : activeBG + 1;
        if (allGrads.Count > 0) activeColor = activeColor + 1 >= allGrads.Count ? 0 : activeColor + 1;

        for (int i = 0; i < effects; i++) allParticles[i]?.gameObject.SetActive(false);
        var active = allParticles[activeBG];
        if (active == null) return;
        if (allGrads.Count > 0 && allGrads[activeColor] != null) active.startColor = MinMaxGradient.RandomIn(allGrads[activeColor]);
        active.gameObject.SetActive(true);
    }
}
