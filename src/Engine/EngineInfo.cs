namespace Engine; public static class EngineInfo { }
