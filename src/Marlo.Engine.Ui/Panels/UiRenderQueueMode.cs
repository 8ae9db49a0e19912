namespace Marlo.Engine.Ui;

public enum UiRenderQueueMode
{
    /// <summary>Queues follow on from the panels drawn before, from 3000 up.</summary>
    Automatic,

    /// <summary>The panel's draw calls take queues from the starting queue up.</summary>
    StartAt,

    /// <summary>Every draw call of the panel takes the starting queue.</summary>
    Explicit,
}
