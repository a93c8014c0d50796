/*
 * Declares an empty static class, with no state or behaviour.
 */
namespace Support;

internal static class Placeholder;
