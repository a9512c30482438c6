namespace Game; public static class GameInfo { public const string Name = "Snakes"; }
