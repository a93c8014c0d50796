/*
 * Declares an empty static class that has no members or behaviour.
 */
namespace Platform.RaylibBackend;

internal static class Placeholder;
