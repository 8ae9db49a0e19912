using Marlo.Engine;

namespace Marlo.Core;

/// <summary>Told the texture an icon request put on its widget (none when the icon is missing).</summary>
public delegate void TextureLoadedCall(Texture? obj);
