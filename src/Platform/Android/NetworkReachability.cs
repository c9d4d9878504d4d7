/*
 * Names three connectivity states: none, carrier data, or local area network.
 */
namespace Platform.Android;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
