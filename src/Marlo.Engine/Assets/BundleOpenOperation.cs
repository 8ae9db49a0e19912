namespace Marlo.Engine;

/// <summary>An asynchronous bundle open; a frame task yields it and reads <see cref="Bundle"/> when done.</summary>
public sealed class BundleOpenOperation : Operation
{
    /// <summary>The opened bundle, or null when it could not be opened (the reason is in the log).</summary>
    public Bundle? Bundle { get; private set; }

    internal static BundleOpenOperation Run(Func<Bundle?> open)
    {
        var operation = new BundleOpenOperation();
        _ = Task.Run(() =>
        {
            Bundle? bundle = null;
            try
            {
                bundle = open();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            operation.Bundle = bundle;
            operation.Complete();
        });
        return operation;
    }
}
