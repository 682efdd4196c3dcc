namespace Trelka.Engine;

/// <summary>
/// The world one run owns. Each piece is reached through a static of its own name
/// (<see cref="RenderRegistry"/>, <see cref="RenderSettings"/>, <see cref="QualitySettings"/>,
/// <see cref="RenderBackends"/>, <see cref="DeviceServices"/>, <see cref="Engine.Resources"/>, the
/// interface), which reads the current runtime's; a new runtime starts them all afresh, so one
/// <see cref="Reset"/> is the whole reset of the engine.
/// </summary>
public sealed partial class Runtime
{
    private InterfaceModule? interfaceModule;
    private IRenderBackend renderBackend = new HeadlessRenderBackend();

    /// <summary>What the backend draws: the enabled renderers, cameras, lights, lines and outlines.</summary>
    internal RenderRegistry.Lists Renders { get; } = new();

    internal RenderSettings.Values Lighting { get; } = new();

    internal QualitySettings.Levels Quality { get; } = new();

    internal DeviceServices.InUse Services { get; } = new();

    internal Resources.Store Resources { get; } = new();

    internal RenderTexture? ActiveRenderTexture { get; set; }

    /// <summary>The backend this run draws through; headless until a host gives its own.</summary>
    public IRenderBackend RenderBackend
    {
        get => renderBackend;
        set => renderBackend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The interface's canvases, layout pass and pointer routing, made when first asked for.</summary>
    internal InterfaceModule Interface => interfaceModule ??= new InterfaceModule(this);
}
