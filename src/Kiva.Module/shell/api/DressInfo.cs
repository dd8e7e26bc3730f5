namespace Net.Http;

public static partial class Mapi
{
    /// <summary>One owned outfit with its expiry tests; times are compared in whole seconds.</summary>
    public sealed class DressInfo
    {
        public int id;

        public long publishTime;

        /// <summary>Expiry instant in milliseconds since 1970-01-01 UTC; 0 for an outfit that never expires.</summary>
        public long deadTime;

        public int activeType;

        /// <summary>Where the wall time comes from; tests let it follow the engine's manual clock.</summary>
        public static TimeProvider Clock { get; set; } = TimeProvider.System;

        /// <summary>Now, in whole seconds since 1970-01-01 UTC.</summary>
        public static int GetTimeStamp() => (int)Clock.GetUtcNow().ToUnixTimeSeconds();

        public bool IsPermanent() => deadTime == 0;

        /// <summary>A pure time test, true for a permanent outfit too: callers ask <see cref="IsPermanent"/> first.</summary>
        public bool IsExpired() => IsExpiredAt(GetTimeStamp());

        /// <summary>True only during the second after the expiry second.</summary>
        public bool IsTimeEqual() => IsTimeEqualAt(GetTimeStamp());

        public int GetCountDown() => GetCountDownAt(GetTimeStamp());

        internal bool IsExpiredAt(long nowSeconds) => deadTime / 1000 < nowSeconds;

        internal bool IsTimeEqualAt(long nowSeconds) => nowSeconds - deadTime / 1000 == 1;

        internal int GetCountDownAt(long nowSeconds) => IsExpiredAt(nowSeconds) ? 0 : (int)(deadTime / 1000 - nowSeconds);
    }
}
