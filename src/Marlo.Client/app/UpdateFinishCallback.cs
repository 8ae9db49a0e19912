namespace Marlo.Core;

/// <summary>Called once the content update has finished.</summary>
public delegate void UpdateFinishCallback();
