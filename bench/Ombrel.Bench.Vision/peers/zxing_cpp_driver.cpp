// Reads grey frames from stdin (int32 width, int32 height, then width*height bytes) and answers one line each:
// the microseconds the read took, then each code's bytes in hex (space-separated), or "-" when nothing was found.
#include <ZXing/ReadBarcode.h>
#include <chrono>
#include <cstdint>
#include <cstdio>
#include <vector>

int main() {
    ZXing::DecodeHints hints;
    hints.setFormats(ZXing::BarcodeFormat::QRCode);
    hints.setTryHarder(true);
    hints.setTryRotate(false);
    std::vector<uint8_t> buffer;
    int32_t size[2];
    while (std::fread(size, sizeof(int32_t), 2, stdin) == 2) {
        buffer.resize(static_cast<size_t>(size[0]) * size[1]);
        if (std::fread(buffer.data(), 1, buffer.size(), stdin) != buffer.size()) return 1;
        auto start = std::chrono::steady_clock::now();
        auto results = ZXing::ReadBarcodes({buffer.data(), size[0], size[1], ZXing::ImageFormat::Lum}, hints);
        auto us = std::chrono::duration_cast<std::chrono::microseconds>(std::chrono::steady_clock::now() - start).count();
        std::printf("%lld", static_cast<long long>(us));
        bool any = false;
        for (const auto& result : results) {
            if (!result.isValid()) continue;
            std::printf(" ");
            for (auto b : result.bytes()) std::printf("%02x", b);
            any = true;
        }
        if (!any) std::printf(" -");
        std::printf("\n");
        std::fflush(stdout);
    }
    return 0;
}
