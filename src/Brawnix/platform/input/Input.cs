namespace Brawnix.Platform;

/// <summary>
/// The frame's input for game code. The window host publishes one <see cref="InputSnapshot"/> per
/// frame, before the frame runs, through <see cref="Feed"/>; game code reads <see cref="Current"/> and
/// nothing else of the devices. Headless runs leave it empty (nothing pressed); a test sets
/// <see cref="Current"/> itself and puts it back with <see cref="Reset"/>.
/// </summary>
public static class Input
{
    static InputMapper mapper = new();

    /// <summary>This frame's snapshot.</summary>
    public static InputSnapshot Current { get; set; }

    /// <summary>The bindings in use (the everyday set unless <see cref="UseBindings"/> chose another).</summary>
    public static InputBindings Bindings => mapper.Bindings;

    /// <summary>Chooses the bindings, e.g. <see cref="InputBindings.For"/>(--dev).</summary>
    public static void UseBindings(InputBindings bindings) => mapper.Bindings = bindings ?? InputBindings.Default;

    /// <summary>Maps the window's raw input for this frame and publishes it as <see cref="Current"/>.
    /// <paramref name="pointerOverUI"/>: the on-screen buttons took the pointer this frame.</summary>
    public static void Feed(in WindowInput input, bool pointerOverUI) => Current = mapper.Map(input, pointerOverUI);

    /// <summary>Back to nothing pressed, a fresh mapper and the everyday bindings.</summary>
    public static void Reset()
    {
        Current = default;
        mapper = new InputMapper();
    }
}
