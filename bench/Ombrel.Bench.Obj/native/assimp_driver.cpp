// Times assimp on an OBJ already in memory (triangulated, as the others are); prints one "ms <time>" line per run.
#include <assimp/Importer.hpp>
#include <assimp/postprocess.h>
#include <assimp/scene.h>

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
        Assimp::Importer importer;
        auto start = std::chrono::steady_clock::now();
        const aiScene* scene = importer.ReadFileFromMemory(text.data(), text.size(), aiProcess_Triangulate, "obj");
        auto end = std::chrono::steady_clock::now();
        size_t triangles = 0;
        if (scene) {
            for (unsigned m = 0; m < scene->mNumMeshes; m++) triangles += scene->mMeshes[m]->mNumFaces;
        }
        std::printf("ms %.3f ok %d meshes %u triangles %zu\n",
                    std::chrono::duration<double, std::milli>(end - start).count(), scene ? 1 : 0,
                    scene ? scene->mNumMeshes : 0u, triangles);
        std::fflush(stdout);
    }
    return 0;
}
