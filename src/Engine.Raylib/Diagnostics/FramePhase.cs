namespace Engine.Raylib.Diagnostics;

/// <summary>The parts of one desktop frame whose time the frame recorder keeps apart.</summary>
internal enum FramePhase
{
    /// <summary>Input, one engine frame (updates, routines, scene loads) and sound.</summary>
    Tick = 0,

    /// <summary>Building the frame's draw calls.</summary>
    Draw = 1,

    /// <summary>Flushing the batch, swapping buffers (a vsync wait is spent here) and polling window events.</summary>
    Present = 2,

    /// <summary>Sleeping out the rest of the frame to hold the frame rate.</summary>
    Wait = 3,
}
