/*
 * Closes OneArgEvent over concrete argument types without adding behaviour; listener handling,
 * including callbacks that take no argument, is inherited from that base class.
 */
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Infrastructure;

public class MultiStringEvent : OneArgEvent<string[]> { }

public class SingleStringEvent : OneArgEvent<string> { }

public class SingleIntEvent : OneArgEvent<int> { }

public class SingleFloatEvent : OneArgEvent<float> { }

public class BytesEvent : OneArgEvent<byte[]> { }

public class Texture2DEvent : OneArgEvent<Texture2D> { }

public class Rigidbody2DEvent : OneArgEvent<Rigidbody2D> { }

public class PointerEvent : OneArgEvent<PointerEventData> { }
