/*
 * Declares an internal static class with no members, state or behaviour.
 */
namespace AirtimeRush.Vehicles;
internal static class PackageInfo { }
