/*
 * Declares an empty static class that holds no state or behaviour.
 */
namespace Platform.Diagnostics;

internal static class Placeholder;
