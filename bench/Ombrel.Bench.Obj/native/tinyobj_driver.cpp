// Times tinyobjloader on an OBJ already in memory; prints one "ms <time>" line per run.
#include <tiny_obj_loader.h>

#include <chrono>
#include <cstdio>
#include <fstream>
#include <sstream>
#include <string>

int main(int argc, char** argv) {
    if (argc < 3) {
        std::fprintf(stderr, "usage: %s file.obj runs\n", argv[0]);
        return 2;
    }
    std::ifstream in(argv[1], std::ios::binary);
    std::stringstream buffer;
    buffer << in.rdbuf();
    const std::string text = buffer.str();
    const int runs = std::stoi(argv[2]);
    for (int r = 0; r < runs; r++) {
        auto start = std::chrono::steady_clock::now();
        tinyobj::ObjReaderConfig config;
        config.triangulate = true;
        config.vertex_color = false;
        tinyobj::ObjReader reader;
        // No material text: both libraries and ours are timed on the geometry alone.
        bool ok = reader.ParseFromString(text, "", config);
        auto end = std::chrono::steady_clock::now();
        size_t faces = 0;
        for (const auto& s : reader.GetShapes()) faces += s.mesh.num_face_vertices.size();
        std::printf("ms %.3f ok %d shapes %zu triangles %zu\n",
                    std::chrono::duration<double, std::milli>(end - start).count(), ok ? 1 : 0,
                    reader.GetShapes().size(), faces);
        std::fflush(stdout);
    }
    return 0;
}
