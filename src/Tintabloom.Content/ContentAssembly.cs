namespace Tintabloom.Content; internal static class ContentAssembly { }
