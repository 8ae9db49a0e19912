/*
 * Tells apart no network, carrier data and local network; NotReachable is the default value.
 */
namespace Marlo.Engine;

public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrierDataNetwork = 1,
    ViaLocalAreaNetwork = 2,
}
