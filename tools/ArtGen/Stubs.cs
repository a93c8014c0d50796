namespace ArtGen;
internal static class Allies { public static void All(string r) { } }
internal static class Player { public static void All(string r) { } }
internal static class World { public static void All(string r) { } }
internal static class Ui { public static void All(string r) { } }
internal static class Icons { public static void All(string r) { } }
