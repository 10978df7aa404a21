namespace Corvalune; internal static class GameInfo { }
