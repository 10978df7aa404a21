namespace Corvalune.Services; internal static class ServicesInfo { }
