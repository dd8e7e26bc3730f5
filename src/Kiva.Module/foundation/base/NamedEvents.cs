using Kiva.Engine;

namespace Infrastructure;

public class MultiStringEvent : OneArgEvent<string[]> { }

public class SingleStringEvent : OneArgEvent<string> { }

public class SingleIntEvent : OneArgEvent<int> { }

public class SingleFloatEvent : OneArgEvent<float> { }

public class BytesEvent : OneArgEvent<byte[]> { }

public class Texture2DEvent : OneArgEvent<Texture> { }
