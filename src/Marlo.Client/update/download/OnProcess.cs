namespace Marlo.Resource;

/// <summary>Told after each finished file: always 1, the helper's finished count, the entry.</summary>
public delegate void OnProcess(int intNum, int intHasDown, UpdateFileInfo file);
