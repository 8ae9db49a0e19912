namespace Marlo.Core;

/// <summary>The end of a script HTTP request: success, and then the answer text; failure gives (false, null).</summary>
public delegate void HttpCallback(bool isSus, string? str);
