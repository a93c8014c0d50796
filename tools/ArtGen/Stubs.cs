/*
 * Gives Main's sprite pass All methods whose empty bodies write nothing.
 */
namespace ArtGen;
internal static class Ui { public static void All(string r) { } }
internal static class Icons { public static void All(string r) { } }
